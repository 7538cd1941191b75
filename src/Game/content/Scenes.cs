using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;

namespace Deadstack.Game.Content;

/// <summary>The game's scenes, built by code and registered by name.</summary>
public static class Scenes
{
    public const string Init = "Init";
    public const string Game = "Game";

    /// <summary>The scene a run starts in.</summary>
    public static string StartScene => Init;

    public static void RegisterAll()
    {
        SceneManager.Register(Init, InitScene.Build);
        SceneManager.Register(Game, BuildGame);
    }

    /// <summary>Ground, light, camera and the player: the map of the combat issue replaces this.</summary>
    static void BuildGame()
    {
        var rs = RenderSettings.current;
        rs.ambientSkyColor = new Color(0.5f, 0.52f, 0.58f);

        var sun = new GameObject("Directional Light");
        sun.AddComponent<Light>();
        sun.transform.rotation = VectorMath.Euler(50, -30, 0);

        var ground = new GameObject("Ground");
        ground.transform.localScale = new Vector3(60, 1, 60);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        MeshRenderer.Add(ground, PrimitiveType.Cube, new Color(0.36f, 0.55f, 0.3f));

        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = new Vector3(9, 0, -20);
        var body = new GameObject("Body");
        body.transform.SetParent(player.transform, false);
        body.transform.localPosition = new Vector3(0, 1, 0);
        MeshRenderer.Add(body, PrimitiveType.Capsule, new Color(0.2f, 0.45f, 0.9f));

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = player.transform.position + new Vector3(0, 14, -12);
        cam.transform.LookAt(player.transform.position);

        var ui = Hud.HudBuilder.Build(cam);
        Base.EconomyContent.Build(ui);
    }
}
