using System.Numerics;
using Deadstack.Engine;
using Deadstack.Engine.Rendering;
using Deadstack.Engine.UI;
using Deadstack.Game.Ads;
using Deadstack.Game.Analytics;
using Deadstack.Game.App;
using Deadstack.Game.Purchases;
using Deadstack.Game.Services;

namespace Deadstack.Game.Content;

/// <summary>The start-up scene: the start-up driver, the service-layer template it instantiates, and the loading screen.</summary>
public static class InitScene
{
    /// <summary>Name of the service-layer template among the resources.</summary>
    public const string SdkTemplateName = "BramblewickSDK";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = ProjectConstants.Tags.MainCamera };
        cam.AddComponent<Camera>();

        var go = new GameObject(nameof(AppInitializer));
        var init = go.AddComponent<AppInitializer>();
        init.bramblewickSDKTemplate = ServiceLayerTemplate();

        var bar = LoadingBar.Build();
        bar.initializer = init;

        ServiceConsole.Ensure();
    }

    /// <summary>The service layer's objects: ad facade, analytics and purchases with their settings (made once per runtime).</summary>
    public static GameObject ServiceLayerTemplate()
    {
        if (Resources.Load(SdkTemplateName) is { } existing) return existing;
        var t = GameObject.CreateTemplate(SdkTemplateName);
        t.AddComponent<Marquee>().marqueeSettings = AdNetworkSettingsSection.MarqueeSettingsFromServices();
        t.AddComponent<Lantern>().settings = LanternSettings.FromServices();
        t.AddComponent<Bazaar>().settings = BazaarSettings.FromServices();
        Resources.Add(SdkTemplateName, t);
        return t;
    }
}

/// <summary>The loading screen's bar: follows the start-up steps, and the scene load after them.</summary>
public sealed class LoadingBar : Behaviour
{
    public AppInitializer? initializer;
    public Image? bar;
    public Text? status;
    float shown = -1f;

    public static LoadingBar Build()
    {
        var screen = Hud.LoadingScreen.Build();
        var lb = screen.gameObject.AddComponent<LoadingBar>();
        lb.bar = screen.bar;
        lb.status = screen.status;
        screen.status.text = "Starting...";
        return lb;
    }

    public override void Update()
    {
        if (!Exists(initializer)) return;
        // The three steps fill most of the bar; the scene load fills the rest.
        var load = initializer!.gameLoad;
        float p = initializer.progress * 0.9f + (load is null ? 0f : 0.1f * (load.isDone ? 1f : load.progress));
        if (p == shown) return;
        shown = p;
        if (bar is not null) bar.fillAmount = p;
        if (status is not null)
            status.text = load is not null ? "Entering game..." : p >= 0.9f ? "Ready" : p > 0f ? "Loading services..." : "Starting...";
    }
}
