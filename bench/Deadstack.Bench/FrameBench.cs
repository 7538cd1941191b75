/*
 * Measures what one Runtime.Tick costs with many live behaviours. Setup creates the walkers and
 * ticks two seconds of game time, so that Frame times a running scene and not its start.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadstack.Engine;
using Deadstack.Engine.Tasks;
using Deadstack.Engine.Tweens;

namespace Deadstack.Bench;

/// <summary>One engine frame with 1,000 running behaviours, each with an Update, a looping tween and a waiting task.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    sealed class Walker : Behaviour
    {
        /// <summary>
        /// Shared by the walkers, so a turn of the coroutine's loop creates no new wait object.
        /// </summary>
        static readonly WaitForSeconds wait = new(0.25f);
        public float travelled;
        public override void Start()
        {
            Tweens.MoveY(transform, 2f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            StartCoroutine(Wander());
        }
        public override void Update() => travelled += Time.deltaTime;
        IEnumerator Wander()
        {
            while (true)
            {
                yield return wait;
                // Keeps the sum bounded: about 0.25 is added between waits, so it settles near 0.5
                // before halving and 0.25 after.
                travelled *= 0.5f;
            }
        }
    }

    Runtime runtime = null!;

    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = null });
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("walker " + i);
            // Rows of 40 along x: walker 999 stands at (39, 0, 24).
            go.transform.position = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Walker>();
        }
        // Warm up: starts, first tween pass, list growth.
        for (int i = 0; i < 120; i++) runtime.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => runtime.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
