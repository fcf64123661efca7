using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Game.Flow;
using Rollaway.Game.Levels;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Game.Scenes.Selection;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;

namespace Rollaway.Tests.Support;

/// <summary>A copy of the shipped content folder with level05.json broken in one of the ways a careless or hostile edit breaks it.</summary>
internal sealed class BrokenLevelContent : IDisposable
{
    private readonly StorageTestFolder _folder = new();

    /// <param name="mutation">One of <see cref="Mutations"/>, or null for an intact copy.</param>
    public BrokenLevelContent(string? mutation)
    {
        Root = _folder.File("content");
        // Everything but the fonts, which only a window needs and finds in the shipped folder
        foreach (string f in Directory.GetFiles(GameplayRig.ContentRoot, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(GameplayRig.ContentRoot, f);
            if (relative.StartsWith("fonts", StringComparison.Ordinal)) continue;
            string to = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        if (mutation is not null) Break(mutation);
    }

    /// <summary>The ways level05.json is broken, by name.</summary>
    public static readonly string[] Mutations =
    {
        "unknown field", "duplicate id", "duplicate key", "30k pieces", "NaN", "1e40", "missing boat", "null field", "empty file", "directory", "pipe",
    };

    public string Root { get; }

    public string Levels => Path.Combine(Root, "levels");

    public string Five => Path.Combine(Levels, "level05.json");

    /// <summary>Breaks level05.json (a fresh copy of the shipped one) by <paramref name="mutation"/>.</summary>
    public void Break(string mutation)
    {
        string text = File.ReadAllText(Path.Combine(GameplayRig.LevelsFolder, "level05.json"));
        JsonObject? level = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        JsonArray pieces = level["pieces"]!.AsArray();
        switch (mutation)
        {
            case "unknown field": pieces[0]!["nmae"] = "start"; break;
            case "duplicate id": pieces[2]!["id"] = pieces[1]!["id"]!.GetValue<string>(); break;
            case "duplicate key": text = text.Replace("\"name\": \"Coral Noon\",", "\"name\": \"Coral Noon\",\n  \"name\": \"Coral Night\","); level = null; break;
            case "30k pieces": for (int i = 0; i < 30_000; i++) pieces.Add(pieces[4]!.DeepClone()); break;
            case "NaN": text = text.Replace("\"ballStart\": {\"position\": [0, 0.5, 0]", "\"ballStart\": {\"position\": [NaN, 0.5, 0]"); level = null; break;
            case "1e40": pieces[0]!["position"] = JsonNode.Parse("[1e40, -0.3, 2.5]"); break;
            case "missing boat": pieces.Remove(pieces.First(p => p!["type"]!.GetValue<string>() == "boat")); break;
            case "null field": level["ballStart"] = null; break;
            case "empty file": text = ""; level = null; break;
            case "directory":
                File.Delete(Five);
                Directory.CreateDirectory(Five);
                return;
            case "pipe":
                File.Delete(Five);
                using (Process mkfifo = Process.Start("mkfifo", Five)) mkfifo.WaitForExit();
                return;
            default: throw new ArgumentException("no such mutation: " + mutation, nameof(mutation));
        }
        File.WriteAllText(Five, level is null ? text : level.ToJsonString());
    }

    public void Dispose() => _folder.Dispose();
}

/// <summary>The selection and gameplay scenes over a content folder's level catalog, offline, the selection scene at hand.</summary>
internal sealed class LevelListRig : IDisposable
{
    // Generous: a background load takes real time however fast the frames go; what counts is that it ends
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);

    public LevelListRig(BrokenLevelContent content, float frameTime = 0.02f)
    {
        var device = new DeviceServices(new FakeNetworkStatus { Reachability = NetworkReachability.NotReachable }, new CountingVibration(),
            new RecordingUrlOpener(content.Root), new AppLifetime(), new Log { EchoToConsole = false });
        Game = new GameHost(frameTime, PreferenceStore.InMemory(), device);
        Runtime.Prefs.SetInt(PrefKeys.UnlockLevel, 15);
        Runtime.Prefs.SetInt(PrefKeys.Privacy, 1);
        Catalog = LevelCatalog.Check(content.Levels, Runtime.Log);
        BackdropFile backdrop = Backdrops.Load(content.Root, Backdrops.Selection);
        Runtime.RegisterScene(GameScenes.Selection, new SceneDefinition("Selection", c => Scene = SelectionScene.Build(c.Runtime, Catalog.Count, backdrop, catalog: Catalog),
            () => Catalog.Recheck()));
        Runtime.RegisterScene(GameScenes.Gameplay, GameplayScene.Definition(Catalog));
        Host.LoadScene(GameScenes.Selection);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public Runtime Runtime => Host.Runtime;

    public LevelCatalog Catalog { get; }

    /// <summary>The selection scene built last.</summary>
    public SelectionScene Scene { get; private set; } = null!;

    /// <summary>The level list as a player sees it after choosing a ball.</summary>
    public void ShowLevelList()
    {
        Scene.BallsPanel.SetActive(false);
        Scene.LevelsPanel.SetActive(true);
        Host.StepFrames(1);
    }

    /// <summary>Frames until <paramref name="condition"/> holds, for at most a generous real time.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Generous) return false;
            Host.StepFrames(1);
        }
        return true;
    }

    /// <summary>Level <paramref name="level"/> is on screen in the gameplay scene.</summary>
    public bool Playing(int level) =>
        Runtime.ActiveSceneIndex == GameScenes.Gameplay && GameLevels.instance is { } c && Component.IsAlive(c)
        && c.currentLevelIndex == level && c.Levels[level].ActiveInHierarchy;

    public void Dispose() => Game.Dispose();
}
