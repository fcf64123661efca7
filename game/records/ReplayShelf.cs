using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Records;

/// <summary>
/// The level list's replays: a row for the last run and for each level's best run, each played in the gameplay scene
/// when pressed; a replay that cannot be played says why on the list.
/// </summary>
public sealed class ReplayShelf : Component
{
    /// <summary>The card the rows go on; set by the scene.</summary>
    public SceneObject card = null!;

    /// <summary>The level files, for the checks before a replay plays; set by the scene.</summary>
    public IReadOnlyList<LevelSummary> levels = Array.Empty<LevelSummary>();

    /// <summary>Says why a replay cannot be played.</summary>
    public Label message = null!;

    /// <summary>The click sound of the rows.</summary>
    public AudioSource? clickSound;

    private readonly List<SceneObject> _rows = new();

    /// <summary>The rows' buttons, in list order (the last run first).</summary>
    public List<Button> Rows { get; } = new();

    /// <summary>The replay names of the rows, in the same order.</summary>
    public List<string> Names { get; } = new();

    /// <summary>Builds the rows again from the kept replays.</summary>
    public void Refresh()
    {
        foreach (SceneObject row in _rows) Runtime.DestroyImmediate(row);
        _rows.Clear();
        Rows.Clear();
        Names.Clear();
        message.Text = "";
        RecordsStore store = RecordsStore.Shared;
        var shown = new List<(string Name, Replay Replay)>();
        foreach (string name in store.ReplayNames())
        {
            if (store.KeptReplay(name) is { } replay) shown.Add((name, replay));
        }
        if (shown.Count == 0) message.Text = "No replays yet: finish a level and its run is kept here.";

        const int perColumn = 8;
        for (int i = 0; i < shown.Count && i < perColumn * 2; i++)
        {
            (string name, Replay replay) = shown[i];
            float x = i < perColumn ? -225f : 225f;
            float y = 62f + i % perColumn * 46f;
            var node = Runtime.CreateObject("Replay " + name, card);
            node.AddComponent<UiRect>().Anchor(UiAnchor.Top, new Vector2(x, y), new Vector2(430, 40));
            var button = node.AddComponent<Button>();
            button.UseColor(name == RecordsStore.LastRun ? Rgba.Hex("#2a9d8f") : Rgba.Hex("#457b9d"));
            button.CornerRadius = 20f;
            button.ClickSound = clickSound;
            button.AddLabel(RowText(name, replay), 22f);
            button.AddListener(() => Watch(replay));
            _rows.Add(node);
            Rows.Add(button);
            Names.Add(name);
        }
    }

    /// <summary>Plays <paramref name="replay"/> in the gameplay scene, or says on the list why it cannot be played.</summary>
    public void Watch(Replay replay)
    {
        try
        {
            replay.CheckLevel(levels.Count, i => levels[i].ContentHash, Clock.FixedDeltaTime);
        }
        catch (ReplayFormatException e)
        {
            message.Text = e.Message;
            Log.Info("Replays: " + e.Message);
            return;
        }
        ReplaySession.Begin(Runtime, replay, Scenes.GameScenes.Selection);
        Runtime.LoadScene(Scenes.GameScenes.Gameplay);
    }

    private static string RowText(string name, Replay replay)
    {
        string what = name == RecordsStore.LastRun ? $"Last run: level {replay.Level + 1}" : $"Level {replay.Level + 1} best";
        string time = replay.Finished ? RunClock.Format(replay.TimeMs) : "--";
        return $"{what}   {time}   \u2666 {replay.Diamonds}/{replay.DiamondsTotal}";
    }
}
