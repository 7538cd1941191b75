using Deadstack.Engine;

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
        SceneManager.Register(Game, GameScene.Build);
        SceneManager.Register(Base.BaseEditorScene.Name, Base.BaseEditorScene.Build);
    }
}
