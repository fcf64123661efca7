using System.Reflection;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;

namespace Rollaway.App;

/// <summary>The one place where the app fills the scene table: the game's scenes when it has them, and the demo course.</summary>
internal static class SceneSetup
{
    /// <summary>Build index of the demo course (kept clear of the game's indices).</summary>
    public const int DemoScene = 100;

    /// <summary>Registers the game's scenes (through <c>Rollaway.Game.Scenes.GameScenes.Register</c> when it exists) and the demo course.</summary>
    public static void Register(Runtime runtime, string contentRoot)
    {
        MethodInfo? register = Type.GetType("Rollaway.Game.Scenes.GameScenes, Rollaway.Game")
            ?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, new[] { typeof(Runtime), typeof(string) });
        if (register is not null)
        {
            try
            {
                register.Invoke(null, new object[] { runtime, contentRoot });
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                runtime.Log.Error($"Scenes: the game's scenes could not be registered: {e.InnerException.Message}");
            }
        }
        runtime.RegisterScene(DemoScene, new SceneDefinition("Demo course", DemoCourse.Build));
    }

    /// <summary>The scene to open: the one asked for, else the main menu, else the demo course.</summary>
    public static int StartScene(Runtime runtime, int? requested)
    {
        if (requested is -1) return DemoScene;
        if (requested is int n) return n;
        return runtime.HasScene(0) ? 0 : DemoScene;
    }
}
