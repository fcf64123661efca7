/*
 * Puts the saved results on the level buttons and builds the ghost switch and the replays popup.
 * BuildLevelRecords runs after the level list is built, because it hangs its nodes on
 * LevelList.levels and LevelsPanel. For each level it takes the summary at the same index, asks
 * the shared store for a record by that summary's file name, and turns the best time into text and
 * a medal. The ghost switch keeps its state in the preferences alone, and the popup hands the
 * summaries to a ReplayShelf.
 */
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Game.Ui;

namespace Rollaway.Game.Scenes.Selection;

public sealed partial class SelectionScene
{
    public const string ReplaysButtonName = "Replays Button";
    public const string GhostButtonName = "Ghost Button";
    public const string ReplaysPanelName = "Replays Panel";

    /// <summary>
    /// Set by Build before anything is laid out and matched to levels by index. It is empty when
    /// Build gets no summaries, so compare an index with Count before reading.
    /// </summary>
    private IReadOnlyList<LevelSummary> _summaries = Array.Empty<LevelSummary>();

    /// <summary>Each level button's medal mark and best-time label, by level index.</summary>
    public Label[] BestTimeLabels { get; private set; } = Array.Empty<Label>();

    public SceneObject[] MedalMarks { get; private set; } = Array.Empty<SceneObject>();

    public Button ReplaysButton { get; private set; } = null!;

    public Button GhostButton { get; private set; } = null!;

    /// <summary>The list of kept replays (hidden until the replays button is pressed).</summary>
    public ReplayShelf Replays { get; private set; } = null!;

    /// <summary>The medal colours, by <see cref="Medal"/>.</summary>
    public static readonly Rgba[] MedalColors = { Rgba.Hex("#00000000"), Rgba.Hex("#cd7f32"), Rgba.Hex("#c0c7d0"), Rgba.Hex("#ffc93c") };

    /// <summary>The best time and the medal on every level button, the ghost switch and the replays list.</summary>
    private void BuildLevelRecords(SceneObject canvas)
    {
        RecordsStore store = RecordsStore.Shared;
        BestTimeLabels = new Label[_levelCount];
        MedalMarks = new SceneObject[_levelCount];
        for (int i = 0; i < _levelCount; i++)
        {
            SceneObject button = LevelList.levels[i];
            var best = Widgets.TextNode(button, "Best Time", "", UiAnchor.Bottom, new Vector2(0, 6), new Vector2(150, 26), 22f, Rgba.White);
            best.Outline = 2f;
            best.OutlineColor = Rgba.Hex("#00000055");
            var medal = Widgets.Node(button, "Medal", UiAnchor.TopLeft, new Vector2(10, 10), new Vector2(34, 34));
            var disc = Widgets.Card(medal, MedalColors[0], 17f, shadow: true, receivesTouches: false);
            disc.BorderColor = Rgba.Hex("#ffffffdd");
            disc.BorderWidth = 3f;
            Widgets.Text(Widgets.Fill(medal, "Star"), "\u2605", 20f, Rgba.White);
            medal.SetActive(false);
            // Both nodes go into the arrays before the skips below, so no index is left null; a
            // level without a record keeps an empty label and a hidden medal.
            BestTimeLabels[i] = best;
            MedalMarks[i] = medal;
            if (i >= _summaries.Count || store.Get(_summaries[i].FileName) is not { } record) continue;
            best.Text = RunClock.Format(record.BestMs);
            Medal earned = Medals.For(record.BestMs, _summaries[i].Medals);
            if (earned == Medal.None) continue;
            // The enum's number is the index into MedalColors, so the two must keep the same order
            // and a new medal needs a colour at its place.
            disc.Color = MedalColors[(int)earned];
            medal.SetActive(true);
        }

        ReplaysButton = Widgets.PillButtonNode(LevelsPanel, ReplaysButtonName, "\u25B6 Replays", UiAnchor.BottomRight, new Vector2(28, 22), new Vector2(190, 56), Rgba.Hex("#8e6bd8"), 28f, _click);
        GhostButton = Widgets.PillButtonNode(LevelsPanel, GhostButtonName, GhostText(), UiAnchor.BottomLeft, new Vector2(28, 22), new Vector2(190, 56), Rgba.Hex("#457b9d"), 28f, _click);
        GhostButton.AddListener(() =>
        {
            // Stored inverted: 0 means the ghost is on, any other value off. A press turns 0 into
            // 1 and the rest into 0; the caption is read back after the write, so it shows the new
            // state.
            _runtime.Prefs.SetInt(PrefKeys.GhostBall, _runtime.Prefs.GetInt(PrefKeys.GhostBall) == 0 ? 1 : 0);
            GhostButton.Label!.Text = GhostText();
        });

        var (root, card) = UiKit.Popup(canvas, ReplaysPanelName, new Vector2(980, 560), "REPLAYS", Rgba.Hex("#8e6bd8"));
        Replays = root.AddComponent<ReplayShelf>();
        Replays.card = card;
        Replays.levels = _summaries;
        Replays.clickSound = _click;
        Replays.message = Widgets.TextNode(card, "Message", "", UiAnchor.Bottom, new Vector2(0, 104), new Vector2(900, 40), 24f, Rgba.Hex("#c1121f"), bold: false);
        Widgets.TextNode(card, "Keys", "While watching: Space or A pauses, F or X double speed, C or Y camera, Escape or B leaves.", UiAnchor.Bottom, new Vector2(0, 146), new Vector2(900, 34), 22f, UiKit.SoftInk, bold: false);
        var close = Widgets.PillButtonNode(card, "Close", "Close", UiAnchor.Bottom, new Vector2(0, 28), new Vector2(220, 64), UiKit.Coral, 30f, _click);
        close.AddListener(() => root.SetActive(false));
        // Keys and a gamepad walk the rows and Close; the back key closes the list
        Widgets.Scope(root, back: close);
        ReplaysButton.AddListener(() => { root.SetActive(true); Replays.Refresh(); });
        // Hidden before the check below, which may open it again; in the other order the list
        // would be closed on return from a replay.
        root.SetActive(false);

        // Back from watching a replay: the list it was chosen from
        if (ReplaySession.TakeReturnToList())
        {
            // A fresh build shows the shop with the level list off, so both panels are swapped
            // before the popup opens.
            BallsPanel.SetActive(false);
            LevelsPanel.SetActive(true);
            root.SetActive(true);
            Replays.Refresh();
        }
    }

    private string GhostText() => _runtime.Prefs.GetInt(PrefKeys.GhostBall) == 0 ? "Ghost: On" : "Ghost: Off";
}
