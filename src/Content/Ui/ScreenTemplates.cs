using System.Globalization;
using System.Numerics;
using HVCore.UI;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content.Data;
using Searchlight.Engine;
using ScreenID = GameScreenManager.ScreenID;

namespace Searchlight.Content.Ui;

/// <summary>
/// The screen templates under "Prefabs/Screens/" and the pop-up templates, built in code on the 1080 × 1920
/// canvas for a phone held upright: every control a thumb presses is at least 160 units tall.
/// </summary>
internal static class ScreenTemplates
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Why the game-over screen shows: the only way a stage is lost.</summary>
    public const string GAME_OVER_REASON = "THE CAR REACHED THE END OF ITS ROAD UNSTOPPED";

    /// <summary>Level tiles on one page of the level list: two rows of three.</summary>
    public const int LevelsPerPage = 6;

    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(ScreenID.START_SCREEN), BuildStart);
        Hud.HudTemplate.PaintAhead();
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(ScreenID.GAME_SCREEN), GameScreenTemplate.Build);
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(ScreenID.STAGE_COMPLETE),
            () => BuildResult<StageCompleteScreen>("StageCompleteScreen", "STAGE COMPLETE", s => s.ResetGame()));
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(ScreenID.LEVEL_COMPLETE),
            () => BuildResult<LevelCompleteScreen>("LevelCompleteScreen", "LEVEL COMPLETE", s => s.ResetGame()));
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(ScreenID.GAME_OVER), BuildGameOver);
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(ScreenID.LEVEL_SELECT), BuildLevelSelect);
        PopUpTemplates.Register(resources);
    }

    /// <summary>A full-canvas root carrying the screen component.</summary>
    private static (SceneObject Root, T Screen) Root<T>(string name) where T : Screen, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().FillParent();
        var screen = obj.AddComponent<T>();
        obj.AddComponent<ScreenBackButton>();
        return (obj, screen);
    }

    /// <summary>The dark backdrop of a screen; a click on it goes back like the back button.</summary>
    private static void Backdrop(Transform screen, Color? color = null) =>
        UiKit.Backdrop(screen, color).SceneObject.AddComponent<ScreenBackdropClick>();

    private static void Music(SceneObject root, bool play) =>
        root.AddComponent<ScreenMusic>(m => m.m_pickClip = play ? list => list.MusicMain : list => list.MusicMenu);

    /// <summary>"LEVEL n · STAGE m", counting from 1, of the progress now.</summary>
    internal static string ProgressCaption()
    {
        var progress = HVCore.Canopy.Instance.GameCore?.ProgressManager;
        return string.Format(CultureInfo.InvariantCulture, "LEVEL {0} · STAGE {1}",
            (progress?.GetCurrentLevel() ?? 0) + 1, (progress?.GetCurrentStage() ?? 0) + 1);
    }

    private static SceneObject BuildStart()
    {
        var (root, screen) = Root<StartScreen>("StartScreen");
        Music(root, play: false);
        // The whole screen upright; in a landscape window a scaled portrait column in the middle, so the title, the
        // upgrade cards and the buttons keep their places instead of running into each other.
        var t = UiKit.PortraitBox(root.Transform, "Start column");
        var shade = UiKit.Rect("Top shade", t, Top, new Vector2(0, -300), new Vector2(1080, 600));
        UiKit.Image(shade, new Color(0.043f, 0.063f, 0.125f, 0.6f)).RaycastTarget = false;
        UiKit.Label(t, "Title", "SEARCHLIGHT", Top, new Vector2(0, -340), new Vector2(980, 170), 132, Color.FromHex("#FFE6B0"), bold: true);
        UiKit.Label(t, "Progress", ProgressCaption(), Top, new Vector2(0, -470), new Vector2(900, 80), 54, UiKit.Muted);

        CornerButtons(t);
        EconomyTemplates.AddToStartScreen(t);
        Cup.CupBadgeView.Add(t);

        UiKit.Button(t, "Start button", "START", Bottom, new Vector2(0, 560), new Vector2(640, 210), () =>
        {
            UiSounds.Positive();
            screen.StartGame();
        });
        // The coin counter holds the top-left corner, so the hangar sits beside the level list under START.
        UiKit.SecondaryButton(t, "Hangar button", "HANGAR", Bottom, new Vector2(235, 330), new Vector2(430, 160), () =>
            PopUpBase.ShowPopup<PopUpHangar>(PopUpHangar.PREFAB_NAME, null));
        UiKit.SecondaryButton(t, "Levels button", "LEVELS", Bottom, new Vector2(-235, 330), new Vector2(430, 160), () =>
        {
            UiSounds.Positive();
            GameScreenManager.PushScreen(ScreenID.LEVEL_SELECT);
        });
        UiKit.Label(t, "Hint", "DRAG TO STEER THE LIGHT · HOLD IT ON THE SUSPECT", Bottom, new Vector2(0, 150),
            new Vector2(980, 60), 34, new Color(1f, 1f, 1f, 0.7f));
        return root;
    }

    /// <summary>The sound switch and the settings button, top right.</summary>
    private static void CornerButtons(Transform parent)
    {
        const float size = 170f;
        var sound = UiKit.Rect("Sound toggle", parent, TopRight, new Vector2(-330, -130), new Vector2(size));
        UiKit.Image(sound, UiKit.Panel, cornerRadius: 44);
        var on = Icon(sound.Transform, "On", "♪", UiKit.TextColor);
        var off = Icon(sound.Transform, "Off", "♪", new Color(1f, 1f, 1f, 0.45f));
        var slash = UiKit.Rect("Slash", off.Transform, Centre, Vector2.Zero, new Vector2(120, 12));
        UiKit.Image(slash, UiKit.Red, cornerRadius: 6).RaycastTarget = false;
        slash.Transform.LocalRotation = Rotation.Euler(0, 0, 45);
        var toggle = sound.SceneObject.AddComponent<SoundToggleWidget>(w =>
        {
            w.m_on = on;
            w.m_off = off;
        });
        Pressable(sound.SceneObject).OnClick.AddListener(toggle.OnMusicTooglePressed);

        var settings = UiKit.Rect("Settings button", parent, TopRight, new Vector2(-130, -130), new Vector2(size));
        UiKit.Image(settings, UiKit.Panel, cornerRadius: 44);
        SlidersIcon(settings.Transform);
        var opener = settings.SceneObject.AddComponent<SettingsButton>();
        Pressable(settings.SceneObject).OnClick.AddListener(opener.OnPress);
    }

    private static Button Pressable(SceneObject obj) =>
        obj.AddComponent<Button>(b => b.Transition = SelectableTransition.Scale);

    private static SceneObject Icon(Transform parent, string name, string glyph, Color color)
    {
        var label = UiKit.Label(parent, name, glyph, Centre, new Vector2(0, 4), new Vector2(150), 100, color, bold: true);
        return label.SceneObject;
    }

    /// <summary>Three slider bars with knobs: the settings mark.</summary>
    private static void SlidersIcon(Transform parent)
    {
        float[] knobs = [-22f, 20f, -6f];
        for (int i = 0; i < 3; i++)
        {
            float y = 30f - i * 30f;
            UiKit.Image(UiKit.Rect($"Bar {i}", parent, Centre, new Vector2(0, y), new Vector2(88, 8)), UiKit.TextColor, cornerRadius: 4).RaycastTarget = false;
            UiKit.Dot(parent, $"Knob {i}", Centre, new Vector2(knobs[i], y), 24, UiKit.Accent);
        }
    }

    private static SceneObject BuildResult<T>(string name, string headline, Action<T> onContinue) where T : Screen, new()
    {
        var (root, screen) = Root<T>(name);
        Music(root, play: false);
        Backdrop(root.Transform);
        // Top to bottom: the cup's standings (added after the stage, see CupResultsArea), the card, the coins, the button.
        var t = UiKit.PortraitBox(root.Transform, "Result column");
        var card = UiKit.Card(t, new Vector2(0, 160), new Vector2(920, 760));
        var badge = UiKit.Dot(card.Transform, "Badge", Top, new Vector2(0, -150), 170, UiKit.Green);
        UiKit.Label(badge.Transform, "Tick", "✓", Centre, new Vector2(0, 4), new Vector2(150), 110, UiKit.TextColor, bold: true);
        badge.SceneObject.AddComponent<PopInOnEnable>(p => p.m_delay = 0.15f);
        var title = UiKit.Label(card.Transform, "Headline", headline, Centre, new Vector2(0, 10), new Vector2(860, 150), 100, UiKit.Accent, bold: true);
        title.SceneObject.AddComponent<PopInOnEnable>();
        UiKit.Label(card.Transform, "Next label", "NEXT", Bottom, new Vector2(0, 230), new Vector2(820, 60), 40, UiKit.Muted);
        UiKit.Label(card.Transform, "Next", ProgressCaption(), Bottom, new Vector2(0, 150), new Vector2(820, 90), 62, bold: true);
        EconomyTemplates.AddToResultScreen(t);
        UiKit.Button(t, "Continue button", "CONTINUE", Bottom, new Vector2(0, 300), new Vector2(680, 210), () =>
        {
            UiSounds.Positive();
            EconomyTemplates.FadeThen(() => onContinue(screen));
        });
        return root;
    }

    private static SceneObject BuildGameOver()
    {
        var (root, screen) = Root<GameOverScreen>("GameOverScreen");
        Music(root, play: false);
        Backdrop(root.Transform);
        var t = UiKit.PortraitBox(root.Transform, "Result column");
        var card = UiKit.Card(t, new Vector2(0, 160), new Vector2(920, 700));
        var badge = UiKit.Dot(card.Transform, "Badge", Top, new Vector2(0, -150), 170, UiKit.Red);
        UiKit.Label(badge.Transform, "Mark", "!", Centre, new Vector2(0, 4), new Vector2(150), 120, UiKit.TextColor, bold: true);
        var title = UiKit.Label(card.Transform, "Headline", "SUSPECT ESCAPED", Centre, new Vector2(0, 40), new Vector2(860, 150), 96, UiKit.Red, bold: true);
        title.SceneObject.AddComponent<PopInOnEnable>();
        UiKit.Label(card.Transform, "Reason", GAME_OVER_REASON, Centre, new Vector2(0, -70), new Vector2(820, 60), 38, UiKit.TextColor);
        UiKit.Label(card.Transform, "Stage", ProgressCaption(), Bottom, new Vector2(0, 130), new Vector2(820, 80), 52, UiKit.Muted);
        UiKit.Button(t, "Retry button", "TRY AGAIN", Bottom, new Vector2(0, 420), new Vector2(680, 210), () =>
        {
            UiSounds.Positive();
            screen.ResetGame();
        });
        return root;
    }

    private static SceneObject BuildLevelSelect()
    {
        var (root, screen) = Root<LevelSelectScreen>("LevelSelectScreen");
        Backdrop(root.Transform, Color.FromHex("#0B1020EB"));
        // The title, the page dots and the back button in a portrait column, and each page's tiles in one of their
        // own, so a landscape window keeps them apart; the strip of pages stays as wide as the screen.
        var t = UiKit.PortraitBox(root.Transform, "Levels column");
        UiKit.Label(t, "Title", "LEVELS", Top, new Vector2(0, -200), new Vector2(900, 150), 110, UiKit.Accent, bold: true);
        UiKit.Label(t, "Progress", "NOW PLAYING · " + ProgressCaption(), Top, new Vector2(0, -310), new Vector2(900, 70), 42, UiKit.Muted);

        int current = HVCore.Canopy.Instance.GameCore?.ProgressManager.GetCurrentLevel() ?? 0;
        int count = LevelList.StagesPerLevel.Length;
        int pageCount = (count + LevelsPerPage - 1) / LevelsPerPage;
        const int columns = 3;
        var tileSize = new Vector2(280, 230);
        var gap = new Vector2(30, 30);
        float width = columns * tileSize.X + (columns - 1) * gap.X;
        // The pages stand side by side on a strip as wide as the screen; a swipe slides the strip by one screen.
        var strip = UiKit.Fill("Pages", root.Transform);
        for (int p = 0; p < pageCount; p++)
        {
            var page = UiKit.Fill($"Page {p + 1}", strip.Transform);
            page.SetStretch(new Vector2(p, 0f), new Vector2(p + 1, 1f));
            var grid = UiKit.PortraitBox(page.Transform, "Tiles");
            for (int i = 0; i < LevelsPerPage && p * LevelsPerPage + i < count; i++)
            {
                int col = i % columns;
                int row = i / columns;
                var position = new Vector2(-width * 0.5f + tileSize.X * 0.5f + col * (tileSize.X + gap.X), -520 - row * (tileSize.Y + gap.Y));
                LevelTile(grid, p * LevelsPerPage + i, current, position, tileSize);
            }
        }

        var footer = UiKit.PortraitBox(root.Transform, "Levels footer");
        var dots = new Image[pageCount];
        const float dotStep = 64f;
        for (int p = 0; p < pageCount; p++)
        {
            dots[p] = UiKit.Dot(footer, $"Page dot {p + 1}", Top, new Vector2((p - (pageCount - 1) * 0.5f) * dotStep, -1000), 30, UiKit.Muted);
        }
        if (pageCount > 1)
        {
            UiKit.Label(footer, "Swipe hint", "SWIPE FOR MORE LEVELS", Top, new Vector2(0, -1070), new Vector2(900, 60), 36, UiKit.Muted);
        }
        var swipe = root.AddComponent<SwipeDetector>();
        var pager = strip.SceneObject.AddComponent<PagedList>(l =>
        {
            l.m_strip = strip;
            l.m_swipe = swipe;
            l.m_dots = dots;
            l.m_dotOn = UiKit.Accent;
            l.m_dotOff = new Color(1f, 1f, 1f, 0.25f);
            l.m_pageCount = pageCount;
        });
        pager.ShowPage(Math.Min(current, count - 1) / LevelsPerPage, slide: false);

        UiKit.SecondaryButton(footer, "Back button", "BACK", Bottom, new Vector2(0, 200), new Vector2(560, 180), () =>
        {
            UiSounds.Negative();
            screen.OnBackPressed();
        });
        return root;
    }

    /// <summary>One level: played ones green with a tick, the one being played in the accent, later ones dim.</summary>
    private static void LevelTile(Transform parent, int level, int current, Vector2 position, Vector2 size)
    {
        bool done = level < current;
        bool now = level == current;
        var tile = UiKit.Rect($"Level {level + 1}", parent, Top, position, size);
        var fill = now ? UiKit.Accent : done ? UiKit.Raised : new Color(0.133f, 0.169f, 0.267f, 0.45f);
        // The tile takes the tap, so a tap on a level is not a tap on the backdrop behind it.
        UiKit.Image(tile, fill, cornerRadius: 36);
        var ink = now ? UiKit.Ink : done ? UiKit.TextColor : new Color(1f, 1f, 1f, 0.35f);
        UiKit.Label(tile.Transform, "Number", (level + 1).ToString(CultureInfo.InvariantCulture), Centre, new Vector2(0, 24),
            new Vector2(240, 120), 96, ink, bold: true);
        int stages = LevelList.StagesPerLevel[level];
        UiKit.Label(tile.Transform, "Stages", stages == 1 ? "1 STAGE" : $"{stages} STAGES", Bottom, new Vector2(0, 40),
            new Vector2(240, 50), 32, now ? UiKit.Ink : UiKit.Muted);
        if (done)
        {
            var tick = UiKit.Dot(tile.Transform, "Done", TopRight, new Vector2(-34, -34), 48, UiKit.Green);
            UiKit.Label(tick.Transform, "Tick", "✓", Centre, Vector2.Zero, new Vector2(44), 34, UiKit.TextColor, bold: true);
        }
        if (level > current)
        {
            LockedTileAnswers(tile.SceneObject);
        }
    }

    /// <summary>A level not reached yet answers a tap with a shake and the negative click, so the tap is not lost.</summary>
    private static void LockedTileAnswers(SceneObject tile)
    {
        tile.Tag = HVAudio.AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG;
        var shake = tile.AddComponent<ShakeWidget>();
        tile.AddComponent<Button>(b => b.Transition = SelectableTransition.None).OnClick.AddListener(() =>
        {
            // A swipe across the tile turns the page; only a tap asks for the level.
            if (!TapRule.CurrentPressIsTap())
            {
                return;
            }
            UiSounds.Negative();
            shake.Shake();
        });
    }
}
