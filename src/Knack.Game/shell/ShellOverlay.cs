using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Ui;
using Knack.Levels.Level4;

namespace Knack.Shell;

/// <summary>
/// The controls the shell lays over every scene, added after the scene's own builder: the pause
/// menu everywhere, the round restart button in the levels and demonstrations, the level indicator
/// in the levels and the run summary card in the last one. They sit where no banner, hint, gauge or
/// button of a scene ever is: the indicator in the bottom-left corner, the restart button in the
/// bottom-right one, the menu and the card in the middle. Sizes are in UI units (window heights, or
/// in a tall window its width / 1.2).
/// </summary>
public static class ShellOverlay
{
    /// <summary>Edge of the round restart button.</summary>
    public const float RestartSize = 0.1f;

    /// <summary>Gap between a corner control and the window's edges.</summary>
    public const float CornerMargin = 0.03f;

    /// <summary>Size of the level indicator.</summary>
    public static readonly Vector2 ProgressSize = new(0.24f, 0.06f);

    /// <summary>Size of the run summary card.</summary>
    public static readonly Vector2 SummarySize = new(0.8f, 0.4f);

    private static readonly Vector2 MenuButtonSize = new(0.5f, 0.1f);
    private const float MenuWidth = 0.62f;
    private const float MenuTitle = 0.14f;
    private const float MenuRow = 0.13f;
    private const int Overlay = 100;

    private static readonly Lazy<Sprite> RestartSprite = new(MenuSprites.RestartButton);
    private static readonly Lazy<Sprite> ResumeSprite = new(() => MenuSprites.MenuButton("RESUME", Palette.Success));
    private static readonly Lazy<Sprite> RestartLevelSprite = new(() => MenuSprites.MenuButton("RESTART LEVEL", Palette.Gold));
    private static readonly Lazy<Sprite> SoundOnSprite = new(() => MenuSprites.MenuButton("SOUND ON", Palette.Shirt));
    private static readonly Lazy<Sprite> SoundOffSprite = new(() => MenuSprites.MenuButton("SOUND OFF", Palette.WarmGrey));
    private static readonly Lazy<Sprite> QuitSprite = new(() => MenuSprites.MenuButton("QUIT", Palette.Failure));
    private static readonly Lazy<Sprite>[] ProgressSprites = MakeProgressSprites();
    private static readonly Dictionary<int, Sprite> PanelSprites = [];

    /// <summary>
    /// Wraps a scene builder: the scene, then the shell's controls over it. <paramref name="level"/>
    /// is the level the scene is (1 to 4; 0 for another scene); <paramref name="restart"/> gives it the
    /// restart button and the menu's RESTART LEVEL.
    /// </summary>
    public static Action<Scene> Over(Action<Scene> build, int level, bool restart)
    {
        ArgumentNullException.ThrowIfNull(build);
        return scene =>
        {
            build(scene);
            Add(scene, level, restart, MuteToggle.ForRunningGame());
        };
    }

    /// <summary>Adds the shell's controls to a scene being built; <paramref name="mute"/> gives the menu its SOUND button.</summary>
    public static void Add(Scene scene, int level, bool restart, MuteToggle? mute)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (level > 0)
        {
            Progress(level);
        }

        if (restart)
        {
            RestartButton(takesKey: level > 0);
        }

        if (level == RunRecord.LevelCount && Find<Level4Manager>(scene) is { } last)
        {
            SummaryCard(last.NextLevelButton);
        }

        PauseMenu(restart, mute);
    }

    private static void Progress(int level)
    {
        var indicator = new SceneObject("Level Progress");
        var element = indicator.AddComponent<UIElement>();
        element.Anchor = Vector2.Zero;
        element.Pivot = Vector2.Zero;
        element.Offset = new Vector2(CornerMargin, CornerMargin);
        element.Size = ProgressSize;
        element.SortOrder = 5;
        indicator.AddComponent<UIImage>().Sprite = ProgressSprites[level - 1].Value;
        indicator.AddComponent<LevelProgress>().level = level;
    }

    private static void RestartButton(bool takesKey)
    {
        var control = new SceneObject("Restart Control").AddComponent<RestartControl>();
        var button = new SceneObject("Restart Button");
        var element = button.AddComponent<UIElement>();
        element.Anchor = new Vector2(1f, 0f);
        element.Pivot = new Vector2(1f, 0f);
        element.Offset = new Vector2(-CornerMargin, CornerMargin);
        element.Size = new Vector2(RestartSize, RestartSize);
        element.SortOrder = 40;
        button.AddComponent<UIImage>().Sprite = RestartSprite.Value;
        button.AddComponent<UIButton>().OnClick = control.Restart;
        control.button = button;
        control.takesKey = takesKey;
    }

    private static void SummaryCard(SceneObject nextLevelButton)
    {
        var card = new SceneObject("Run Summary");
        var element = card.AddComponent<UIElement>();
        element.Anchor = new Vector2(0.5f, 0.43f);
        element.Size = SummarySize;
        element.SortOrder = 25;
        card.AddComponent<UIImage>();
        card.SetActive(false);
        var runSummaryCard = new SceneObject("Run Summary Card").AddComponent<RunSummaryCard>();
        runSummaryCard.nextLevelButton = nextLevelButton;
        runSummaryCard.card = card;
    }

    /// <summary>The menu: a dim backdrop that takes every press meant for what lies under it, the panel and its buttons.</summary>
    private static void PauseMenu(bool restart, MuteToggle? mute)
    {
        var menu = new SceneObject("Pause Menu").AddComponent<PauseMenu>();
        var overlay = new SceneObject("Pause Overlay");
        var backdrop = new SceneObject("Pause Backdrop", overlay.Transform);
        var backdropElement = backdrop.AddComponent<UIElement>();
        backdropElement.FillsParent = true;
        backdropElement.SortOrder = Overlay;
        backdrop.AddComponent<UIImage>().Color = new Vector4(0.05f, 0.08f, 0.12f, 0.55f);
        backdrop.AddComponent<UIButton>();

        var buttons = new List<(string Name, Sprite Picture, Action Click)> { ("Resume Button", ResumeSprite.Value, menu.Resume) };
        if (restart)
        {
            buttons.Add(("Restart Level Button", RestartLevelSprite.Value, menu.RestartLevel));
        }

        if (mute is not null)
        {
            buttons.Add(("Sound Button", SoundOnSprite.Value, menu.ToggleSound));
        }

        buttons.Add(("Quit Button", QuitSprite.Value, menu.Quit));

        float height = MenuTitle + (buttons.Count * MenuRow) + 0.03f;
        var panel = new SceneObject("Pause Panel", overlay.Transform);
        var panelElement = panel.AddComponent<UIElement>();
        panelElement.Size = new Vector2(MenuWidth, height);
        panelElement.SortOrder = Overlay + 1;
        panel.AddComponent<UIImage>().Sprite = PanelSprite((int)MathF.Round(height * 1000f));

        SceneObject? soundButton = null;
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, picture, click) = buttons[i];
            var button = new SceneObject(name, panel.Transform);
            var element = button.AddComponent<UIElement>();
            element.Anchor = new Vector2(0.5f, 1f);
            element.Pivot = new Vector2(0.5f, 1f);
            element.Offset = new Vector2(0f, -(MenuTitle + (i * MenuRow)));
            element.Size = MenuButtonSize;
            element.SortOrder = Overlay + 2;
            button.AddComponent<UIImage>().Sprite = picture;
            button.AddComponent<UIButton>().OnClick = click;
            if (name == "Sound Button")
            {
                soundButton = button;
            }
        }

        overlay.SetActive(false);
        menu.overlay = overlay;
        menu.soundButton = soundButton;
        menu.soundOnPicture = SoundOnSprite.Value;
        menu.soundOffPicture = SoundOffSprite.Value;
        menu.Mute = mute;
    }

    /// <summary>The panel's picture for a height in thousandths of a UI unit, one per height a menu has.</summary>
    private static Sprite PanelSprite(int thousandths)
    {
        lock (PanelSprites)
        {
            if (!PanelSprites.TryGetValue(thousandths, out var sprite))
            {
                sprite = MenuSprites.PausePanel(thousandths);
                PanelSprites[thousandths] = sprite;
            }

            return sprite;
        }
    }

    private static T? Find<T>(Scene scene)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            if (found.Count > 0)
            {
                return found[0];
            }
        }

        return null;
    }

    /// <summary>The run summary's progress pictures, one for each level reached, each painted when first shown.</summary>
    private static Lazy<Sprite>[] MakeProgressSprites()
    {
        var sprites = new Lazy<Sprite>[RunRecord.LevelCount];
        for (int i = 0; i < sprites.Length; i++)
        {
            int level = i + 1;
            sprites[i] = new Lazy<Sprite>(() => MenuSprites.LevelProgress(level, RunRecord.LevelCount));
        }

        return sprites;
    }
}
