using System.Globalization;
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Faults;
using Rollaway.Game.Flow;
using Rollaway.Game.Levels;
using Rollaway.Game.Platform;
using Rollaway.Game.Shop;
using Rollaway.Game.Ui;

namespace Rollaway.Game.Scenes.Selection;

public sealed partial class SelectionScene
{
    /// <summary>
    /// The level list's own layout size: it is laid out to fit 960 reference pixels across, so a 4:3 window shows it
    /// as large as its height allows instead of shrinking it to the width of a wide layout.
    /// </summary>
    public static readonly Vector2 LevelListReference = new(960, 720);

    /// <summary>The size of a level button, in reference pixels.</summary>
    public static readonly Vector2 LevelButtonSize = new(164, 120);

    private const int LevelColumns = 5;
    private const float LevelGap = 22f;

    // Rows stand further apart than columns: the gap above a button holds its name tag clear of the focus ring.
    // Only one tag shows at a time and nothing else lies in that gap, so a tag may be wider than its button.
    private const float LevelRowGap = 42f;
    private const float FocusRingReach = 11f;
    private const float TagHeight = 31f;
    private const float TagWidth = 300f;

    /// <summary>The colour of the finished mark's disc and of its tick.</summary>
    public static readonly Rgba FinishedDisc = Rgba.White;
    public static readonly Rgba FinishedTick = Rgba.Hex("#1b7f3b");

    private static readonly Rgba LockVeil = Rgba.Hex("#0b1d3a");
    private static readonly Rgba TagColor = Rgba.Hex("#0b1d3ae8");

    private AudioSource _lockedTone = null!;

    /// <summary>Each level's finished mark (a tick in the button's top-right corner), by level index.</summary>
    public SceneObject[] FinishedMarks { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>Each level's name tag (null for a level whose file gives no name), by level index.</summary>
    public Label?[] NameLabels { get; private set; } = Array.Empty<Label?>();

    /// <summary>Shows the name of the level under the pointer or with the focus.</summary>
    public LevelNameTags NameTags { get; private set; } = null!;

    /// <summary>Each level button's shake, played when a locked level is pressed; by level index.</summary>
    public ButtonShake[] Shakes { get; private set; } = Array.Empty<ButtonShake>();

    /// <summary>The tone a locked level's press plays.</summary>
    public AudioSource LockedTone => _lockedTone;

    // Under the shop's canvas, so the popups there (the replays, an unplayable level) come over the list
    private SceneObject LevelListCanvas()
    {
        var canvas = Widgets.Canvas(_runtime, "Level List Canvas", sortOrder: -1);
        canvas.GetComponent<Canvas>()!.ReferenceResolution = LevelListReference;
        return canvas;
    }

    private void BuildLevelList(SceneObject canvas, BallSelection shop, LevelSelection levelList)
    {
        LevelsPanel = Widgets.Fill(canvas, "Levels Panel");
        shop.LevelsPannel = LevelsPanel;

        LevelsHomeButton = HeaderButton(LevelsPanel, "Home Button", "\u2302 Home", UiAnchor.TopLeft, UiKit.Coral);
        LevelsHomeButton.AddListener(levelList.GotoHomeScene);
        BackToBallsButton = HeaderButton(LevelsPanel, "Balls Button", "\u25C0 Balls", UiAnchor.TopRight, UiKit.Sky);
        BackToBallsButton.AddListener(() => { LevelsPanel.SetActive(false); BallsPanel.SetActive(true); });
        UiKit.Ribbon(LevelsPanel, "Title Ribbon", new Vector2(0, 66), new Vector2(480, 76), UiKit.Teal, "CHOOSE A LEVEL", 44f, 6f);

        Vector2 size = LevelButtonSize;
        int rows = (_levelCount + LevelColumns - 1) / LevelColumns;
        var grid = Widgets.Node(LevelsPanel, "Level Grid", UiAnchor.Top, new Vector2(0, 186),
            new Vector2(LevelColumns * size.X + (LevelColumns - 1) * LevelGap, rows * size.Y + (rows - 1) * LevelRowGap));
        var buttons = new SceneObject[_levelCount];
        LevelButtons = new Button[_levelCount];
        FinishedMarks = new SceneObject[_levelCount];
        NameLabels = new Label?[_levelCount];
        Shakes = new ButtonShake[_levelCount];
        var tags = new SceneObject?[_levelCount];
        int finished = LevelProgress.FinishedMask(_runtime.Prefs);
        Rgba[] colors = { UiKit.Sky, UiKit.Teal, UiKit.Orange, UiKit.Coral, Rgba.Hex("#8e6bd8") };
        for (int i = 0; i < _levelCount; i++)
        {
            // A row that is not full sits in the middle
            int inRow = Math.Min(LevelColumns, _levelCount - i / LevelColumns * LevelColumns);
            float indent = (LevelColumns - inRow) * (size.X + LevelGap) / 2f;
            var offset = new Vector2(indent + i % LevelColumns * (size.X + LevelGap), i / LevelColumns * (size.Y + LevelRowGap));
            var obj = Widgets.Node(grid, $"Level {i + 1}", UiAnchor.TopLeft, offset, size);
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            Rgba color = colors[i / LevelColumns % colors.Length];
            var button = Widgets.Button(obj, number, color, 62f, clickSound: null);
            button.CornerRadius = 32f;
            buttons[i] = obj;
            LevelButtons[i] = button;

            // Child 1 of the button is its lock marker, off in the scene
            var marker = LockFace(obj, number, color);
            FinishedMarks[i] = FinishedMark(obj, i < LevelProgress.MaxLevels && (finished & (1 << i)) != 0);
            Shakes[i] = obj.AddComponent<ButtonShake>();

            int level = i;
            if (_catalog is not null && !_catalog.IsAvailable(i))
            {
                // A level whose file does not load says so, and a tap tells why instead of loading it
                MarkUnavailable(obj, button);
                button.ClickSound = _levelClick;
                button.AddListener(() => ShowLevelFault(_catalog.Entries[level]));
                continue;
            }
            string name = i < _summaries.Count ? _summaries[i].Name : "";
            int place = i % LevelColumns;
            UiAnchor side = inRow == 1 ? UiAnchor.Top : place == 0 ? UiAnchor.TopLeft : place == inRow - 1 ? UiAnchor.TopRight : UiAnchor.Top;
            if (name.Length > 0) (tags[i], NameLabels[i]) = NameTag(obj, name, side);
            button.AddListener(() => levelList.LoadLevel(level));
            // A locked level loads nothing, so it must not end the menu music: it shakes, knocks and buzzes
            button.AddListener(() =>
            {
                if (marker.ActiveSelf)
                {
                    _lockedTone.Play();
                    Shakes[level].Play();
                    Audio.Vibration();
                }
                else
                {
                    _levelClick.Play();
                    Audio.onLevelSelect();
                }
            });
        }
        levelList.levels = buttons;
        NameTags = LevelsPanel.AddComponent<LevelNameTags>();
        NameTags.buttons = LevelButtons;
        NameTags.tags = tags;
        // Escape here is the back key's (to the shop); the focus starts on the last open level, the next to play
        levelList.focusScope = Widgets.Scope(LevelsPanel, first: LevelButtons[0]);
        var hint = Widgets.TextNode(LevelsPanel, "Hint", "Finish a level to open the next one.", UiAnchor.Bottom, new Vector2(0, 30), new Vector2(492, 44), 28f, UiKit.Ink);
        hint.Outline = 3f;
        hint.OutlineColor = Rgba.Hex("#ffffffcc");
        LevelsPanel.SetActive(false);
    }

    // The locked face covers the button: a darker card with the number still plain on it and a padlock in the corner
    // above the digits, so the two never meet
    private static SceneObject LockFace(SceneObject button, string number, Rgba color)
    {
        var marker = Widgets.Fill(button, "Lock");
        Widgets.Card(marker, Rgba.Lerp(color, LockVeil, 0.55f), 32f, shadow: false, receivesTouches: false);
        var digits = Widgets.TextNode(marker, "Number", number, UiAnchor.Centre, new Vector2(0, 8), LevelButtonSize - new Vector2(24, 24), 56f, Rgba.Hex("#eef2f8"));
        digits.Shadow = true;
        UiKit.Padlock(Widgets.Node(marker, "Corner", UiAnchor.TopRight, new Vector2(4, -10), new Vector2(46, 52)), 0.75f);
        marker.SetActive(false);
        return marker;
    }

    // A white disc with a green tick in the top-right corner (the medal has the top-left one)
    private static SceneObject FinishedMark(SceneObject button, bool finished)
    {
        var mark = Widgets.Node(button, "Finished", UiAnchor.TopRight, new Vector2(10, 10), new Vector2(34, 34));
        var disc = Widgets.Card(mark, FinishedDisc, 17f, shadow: true, receivesTouches: false);
        disc.BorderColor = FinishedTick;
        disc.BorderWidth = 2f;
        Widgets.Text(Widgets.Fill(mark, "Tick"), "\u2713", 24f, FinishedTick);
        mark.SetActive(finished);
        return mark;
    }

    // A dark tab in the gap above the button, clear of the focus ring around it and of the row above; at the ends of
    // a row it lines up with the button's outer edge, so it stays inside the grid
    private static (SceneObject Tag, Label Name) NameTag(SceneObject button, string name, UiAnchor side)
    {
        const float width = TagWidth;
        var tag = Widgets.Node(button, "Name Tag", side, new Vector2(0, -FocusRingReach - TagHeight), new Vector2(width, TagHeight));
        Widgets.Card(tag, TagColor, TagHeight / 2f, shadow: false, receivesTouches: false);
        var label = Widgets.TextNode(tag, "Name", name, UiAnchor.Centre, Vector2.Zero, new Vector2(width - 24f, TagHeight), 26f, Rgba.White);
        tag.SetActive(false);
        return (tag, label);
    }

    // ---- Levels that do not load ----

    private void MarkUnavailable(SceneObject obj, Button button)
    {
        button.UseColor(UiKit.Grey);
        if (button.Label is { } number)
        {
            number.FontSize = 50f;
            number.Color = Rgba.Hex("#ffffffcc");
        }
        var caption = Widgets.TextNode(obj, "Unavailable", "unavailable", UiAnchor.Bottom, new Vector2(0, 12), new Vector2(160, 30), 22f, UiKit.Coral);
        caption.Bold = true;
    }

    private void BuildLevelFaults(SceneObject canvas)
    {
        if (_catalog is null) return;
        LevelFaultPopup = ErrorPopup.Build(canvas, "LEVEL UNAVAILABLE", "Okay", _click);
        LevelFaultPopup.Button.AddListener(LevelFaultPopup.Hide);
        Widgets.Scope(LevelFaultPopup.Root, back: LevelFaultPopup.Button);
        // A level found bad as it was about to be played comes back here to be told
        if (_catalog.PendingFault is { } pending)
        {
            _catalog.PendingFault = null;
            BallsPanel.SetActive(false);
            LevelsPanel.SetActive(true);
            ShowLevelFault(pending);
        }
    }

    private void ShowLevelFault(LevelEntry entry)
    {
        LevelFaultPopup!.Show($"Level {entry.Index + 1} cannot be played: its file {entry.FileName} does not load.\n\n{ErrorPopup.Shorten(entry.Describe(2), 240)}");
        LevelFaultPopup.Message.FontSize = 24f;
    }
}
