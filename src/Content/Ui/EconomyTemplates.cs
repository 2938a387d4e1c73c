/*
 * Builds the economy's interface in code: coin counters, upgrade cards, the result screen's coins,
 * the offline-earnings pop-up and the stage fade. Register files three builders under names;
 * pop-ups are then asked for by name, and upgrade cards load the press burst by its path, so
 * Register has to run before those uses. AddToStartScreen and AddToResultScreen hang their parts
 * on a screen the caller already has. Each card gets its own set of clips, whose target names must
 * match the child objects built beside them. RollFromStageStart works later, in its Start, on the
 * counter and label that AddToResultScreen hands it.
 */
using System.Numerics;
using HVCore.UI;
using HVGameplay;
using Searchlight.Content.Economy;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>
/// The economy's interface: the coin counter, the row of upgrade buttons of the start screen, the coins of the
/// result screens, the offline-earnings pop-up and the full-screen fade between stages.
/// </summary>
internal static class EconomyTemplates
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top and TopLeft are
    /// negative to move down into the screen, while offsets from Bottom are positive to move up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public static readonly Color Coin = Color.FromHex("#FFC93C");
    private static readonly Color CoinRim = Color.FromHex("#C98F12");

    /// <summary>
    /// Key shared by Register, which files the builder under it, and PressBurstTemplate, which
    /// loads it for each card. Both must keep using this one constant, or the lookup no longer
    /// meets the registration.
    /// </summary>
    public const string PRESS_BURST_PATH = "Prefabs/Effects/UpgradePressBurst";

    /// <summary>How far the hint arrow bobs above and below its place, in canvas units.</summary>
    public const float HINT_BOB = 12f;

    /// <summary>
    /// Hands over the builder methods themselves, not finished objects. The two pop-ups go under
    /// the PREFAB_NAME of their own class, the same constant FadeThen passes when it asks for the
    /// fade.
    /// </summary>
    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(OfflineEarningsPopUp.PREFAB_NAME, BuildOfflineEarnings);
        resources.RegisterTemplate(PopUpFullScreenFade.PREFAB_NAME, BuildFade);
        resources.RegisterTemplate(PRESS_BURST_PATH, BuildPressBurst);
    }

    /// <summary>Covers the screen, runs <paramref name="whileCovered"/>, and uncovers it; without the fade it runs at once.</summary>
    public static void FadeThen(Action whileCovered)
    {
        var fade = PopUpBase.ShowPopup<PopUpFullScreenFade>(PopUpFullScreenFade.PREFAB_NAME, null);
        // The callback carries the actual stage change, so it must run even when no fade pop-up
        // could be shown. In this branch it has finished before FadeThen returns; callers should
        // not depend on either timing.
        if (fade == null)
        {
            whileCovered();
            return;
        }
        fade.DoFade(whileCovered, null);
    }

    /// <summary>A coin mark: a gold disc with a darker rim.</summary>
    public static void CoinMark(Transform parent, Vector2 anchor, Vector2 position, float diameter)
    {
        // The face is a child of the rim and centred on it, so moving the rim moves the whole
        // coin. At 0.76 of the diameter, a coin of 130 has a face of 98.8, which leaves a ring of
        // 15.6 all round.
        var rim = UiKit.Dot(parent, "Coin", anchor, position, diameter, CoinRim);
        UiKit.Dot(rim.Transform, "Face", Centre, Vector2.Zero, diameter * 0.76f, Coin);
    }

    /// <summary>A pill with a coin and the rolling balance of the default currency.</summary>
    public static CoinWidget CoinCounter(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Everything inside is derived from the pill's size. For 400 by 130 the coin is 91 wide
        // and centred at x 65, the text begins at 65 + 45.5 + 20 = 130.5 and is 224.5 wide, so it
        // ends at 355, which is 45 short of the right edge. A pill must be clearly wider than it
        // is tall, or the text width shrinks towards zero.
        var pill = UiKit.Rect("Coin counter", parent, anchor, position, size, pivot);
        UiKit.Image(pill, UiKit.Panel, cornerRadius: size.Y * 0.5f).RaycastTarget = false;
        float coin = size.Y * 0.7f;
        CoinMark(pill.Transform, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f, 0), coin);
        var amount = UiKit.Label(pill.Transform, "Amount", "0", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f + coin * 0.5f + 20f, 0),
            new Vector2(size.X - size.Y - coin * 0.5f, size.Y * 0.8f), size.Y * 0.52f, UiKit.TextColor, bold: true, align: TextAlign.Left);
        // With the pivot on the left edge, the x offset given above is where the text begins, so a
        // growing balance extends to the right and never moves towards the coin.
        amount.RectTransform.Pivot = new Vector2(0f, 0.5f);
        return pill.SceneObject.AddComponent<CoinWidget>(w =>
        {
            // The widget is given the label's scene object rather than the text component. The
            // returned widget is also what RollFromStageStart drives on the result screen.
            w.m_currentMoney = amount.SceneObject;
            w.m_hapticsEnabled = true;
        });
    }

    /// <summary>The start screen's coins, top left, and its row of upgrade buttons above the start button.</summary>
    public static void AddToStartScreen(Transform screen)
    {
        CoinCounter(screen, TopLeft, new Vector2(50, -130), new Vector2(400, 130), new Vector2(0f, 0.5f));
        // The counter is already in place here, so without an upgrade manager the start screen
        // still shows the coins and only lacks the row of cards.
        if (!UpgradeManager.Exist)
        {
            return;
        }
        var row = UiKit.Rect("Upgrades", screen, Bottom, new Vector2(0, 930), new Vector2(1000, 380));
        row.SceneObject.AddComponent<UpgradeButtonGroup>();
        var names = GameUpgrades.All;
        const float width = 238f;
        const float gap = 16f;
        // Centre of the first card, chosen so that the row is centred on its parent. Four cards
        // take 4 × 238 + 3 × 16 = 1000, exactly the row's width, so the first centre is -500 + 119
        // = -381 and the rest follow at -127, 127 and 381. A fifth card would bring the total to
        // 1254, wider than the row.
        float left = -(names.Length * width + (names.Length - 1) * gap) * 0.5f + width * 0.5f;
        for (int i = 0; i < names.Length; i++)
        {
            UpgradeCard(row.Transform, names[i], new Vector2(left + i * (width + gap), -10), new Vector2(width, 330));
        }
    }

    /// <summary>One upgrade: name, value, level and a cost pill; the whole card is the button.</summary>
    private static void UpgradeCard(Transform row, string upgrade, Vector2 position, Vector2 size)
    {
        var card = UiKit.Rect(upgrade + " upgrade", row, Centre, position, size);
        card.SceneObject.Tag = HVAudio.AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG;
        UiKit.Image(card, UiKit.Raised, cornerRadius: 40);
        UiMotion.Animatable(card.SceneObject);
        // The built-in transition is switched off because the card's looks come from the clips
        // below; a tint from the button would be a second, competing change.
        var button = card.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None);
        var c = card.Transform;
        var name = UiKit.Label(c, "Name", upgrade, Top, new Vector2(0, -42), new Vector2(size.X - 20, 50), 36, UiKit.Muted, bold: true);
        var value = UiKit.Label(c, "Value", "", Top, new Vector2(0, -118), new Vector2(size.X - 20, 90), 64, UiKit.TextColor, bold: true);
        var level = UiKit.Label(c, "Level", "", Top, new Vector2(0, -186), new Vector2(size.X - 20, 44), 32, UiKit.Muted);

        // The object names "Cost" and "Max" are the targets that Look animates, so renaming either
        // one here means renaming it there too.
        var cost = UiKit.Rect("Cost", c, Bottom, new Vector2(0, 62), new Vector2(size.X - 30, 92));
        UiKit.Image(cost, UiKit.Accent, cornerRadius: 46).RaycastTarget = false;
        UiMotion.Animatable(cost.SceneObject);
        CoinMark(cost.Transform, new Vector2(0f, 0.5f), new Vector2(44, 0), 54);
        var costText = UiKit.Label(cost.Transform, "Amount", "", Centre, new Vector2(24, 0), new Vector2(size.X - 110, 70), 44, UiKit.Ink, bold: true);

        // Takes exactly the same place and size as the cost pill. The two are told apart only by
        // alpha, and this one starts at 0 so that both do not show before the first clip plays.
        // The lookup of the CanvasGroup relies on Animatable having been called just before.
        var max = UiKit.Rect("Max", c, Bottom, new Vector2(0, 62), new Vector2(size.X - 30, 92));
        UiKit.Image(max, UiKit.Green, cornerRadius: 46).RaycastTarget = false;
        UiMotion.Animatable(max.SceneObject);
        max.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        UiKit.Label(max.Transform, "Caption", "MAX", Centre, Vector2.Zero, new Vector2(size.X - 60, 70), 46, UiKit.TextColor, bold: true);

        var arrow = HintArrow(c);

        // The arguments after the clip name are card, cost and max alpha. Default shows the cost
        // pill at full strength, disabled dims the whole card to half with the cost still on it,
        // and maxed swaps the cost for the badge.
        UiMotion.AddHelper(card.SceneObject,
            Look(UpgradeButton.ANIM_UPGRADEBUTTON_DEFAULT, 1f, 1f, 0f),
            Look(UpgradeButton.ANIM_UPGRADEBUTTON_DISABLED, 0.5f, 1f, 0f),
            Look(UpgradeButton.ANIM_UPGRADEBUTTON_MAXED, 1f, 0f, 1f),
            Shake(),
            Pressed());

        // Comes after the labels and the arrow because it takes references to them. An upgrade
        // called "Speed" would give the currency description "upgrade_speed"; the lower-casing is
        // culture-independent, so the text is the same on every device.
        var upgradeButton = card.SceneObject.AddComponent<UpgradeButton>(b =>
        {
            b.m_upgradeType = upgrade;
            b.m_levelFormat = "LEVEL {0}";
            b.m_nameText = name;
            b.m_valueText = value;
            b.m_levelText = level;
            b.m_costText = costText;
            b.m_FTUEUpgradeArrow = arrow;
            b.m_currencyDescription = "upgrade_" + upgrade.ToLowerInvariant();
            b.m_onPressVFX = PressBurstTemplate;
        });
        // The click is connected last because the handler belongs to the UpgradeButton, which does
        // not exist when the Button is added.
        button.OnClick.AddListener(upgradeButton.OnPressed);
    }

    /// <summary>
    /// Looked up on each read through the current world, so a world must be current while cards are
    /// built. The result may be null, and the card is then given no burst.
    /// </summary>
    private static ObjectTemplate? PressBurstTemplate => World.Current.Resources.Load<ObjectTemplate>(PRESS_BURST_PATH);

    /// <summary>A held look: the card's alpha and which of the cost pill and the max badge shows.</summary>
    private static AnimationClip Look(string name, float cardAlpha, float costAlpha, float maxAlpha)
    {
        // A clip of zero length with constant curves acts as a pose. All three looks write the
        // same three alphas, so changing from any one to another leaves nothing behind from the
        // previous look; a new channel should therefore be added to every look.
        var clip = new AnimationClip(name, 0f);
        clip.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.Constant(0f, 1f, cardAlpha));
        clip.AnimateFloat("Cost", UiAnimatedProperties.ALPHA, AnimationCurve.Constant(0f, 1f, costAlpha));
        clip.AnimateFloat("Max", UiAnimatedProperties.ALPHA, AnimationCurve.Constant(0f, 1f, maxAlpha));
        return clip;
    }

    /// <summary>A short wobble that says "you can buy me".</summary>
    private static AnimationClip Shake()
    {
        var clip = new AnimationClip(UpgradeButton.ANIM_UPGRADEBUTTON_SHAKE, 0.5f);
        // Swings about z by 6, -6, 4 and -2 degrees, fading out, and begins and ends at 0 so the
        // card is left upright.
        var z = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 6f), new Keyframe(0.35f, -6f), new Keyframe(0.55f, 4f),
            new Keyframe(0.75f, -2f), new Keyframe(1f, 0f));
        clip.AnimateTransform("", TransformProperty.LocalEulerAngles, AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, 0f), z);
        // Keeps the card fully opaque during the wobble. The Cost and Max alphas are not touched
        // here, so they stay whatever the last look made them.
        clip.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.Constant(0f, 1f, 1f));
        return clip;
    }

    /// <summary>The press: the card dips and springs back.</summary>
    private static AnimationClip Pressed()
    {
        var clip = new AnimationClip(UpgradeButton.ANIM_UPGRADEBUTTON_PRESSED, 0.28f);
        // Dips to 0.88, overshoots to 1.06 and settles at 1. Starting and ending at 1 matters,
        // since none of the looks writes the scale and so none would restore it. The one curve
        // serves x and y, which keeps the card's proportions.
        var scale = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 0.88f), new Keyframe(0.7f, 1.06f), new Keyframe(1f, 1f));
        clip.AnimateTransform("", TransformProperty.LocalScale, scale, scale, AnimationCurve.Constant(0f, 1f, 1f));
        return clip;
    }

    /// <summary>
    /// Builds a zero-size root at its parent's centre with ten coin-coloured dots stacked on it;
    /// each is handed to PressBurst together with its own direction.
    /// </summary>
    private static SceneObject BuildPressBurst()
    {
        var root = new SceneObject("Press burst");
        root.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f);
            r.SizeDelta = Vector2.Zero;
        });
        var burst = root.AddComponent<PressBurst>();
        const int sparks = 10;
        for (int i = 0; i < sparks; i++)
        {
            // Spreads the dots evenly, 36 degrees apart, with the ring turned by 0.3 radians: the
            // first points at about 17 degrees, the second at about 53. Cosine and sine give a
            // direction of length 1, so no spark is favoured. Sizes alternate between 34 and 22,
            // and the even count keeps that alternation unbroken where the ring closes.
            float angle = MathF.Tau * i / sparks + 0.3f;
            var spark = UiKit.Dot(root.Transform, $"Spark {i}", Centre, Vector2.Zero, i % 2 == 0 ? 34 : 22, Coin);
            burst.Add(spark.RectTransform, spark, new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        return root;
    }

    /// <summary>
    /// The result screen's coins: the balance rolling up from where the stage began, and what the stage paid. They sit
    /// between the result card and the continue button; the top of the screen is the cup's standings.
    /// </summary>
    public static void AddToResultScreen(Transform screen)
    {
        var counter = CoinCounter(screen, Top, new Vector2(0, -1270), new Vector2(460, 150));
        var earned = UiKit.Label(screen, "Earned", "", Top, new Vector2(0, -1400), new Vector2(800, 70), 48, EconomyTemplates.Coin, bold: true);
        counter.SceneObject.AddComponent<RollFromStageStart>(r =>
        {
            r.m_counter = counter;
            r.m_earned = earned;
        });
    }

    /// <summary>
    /// The pop-up component is added early because the continue button needs its handler, while its
    /// amount label can only be assigned once the card holding it has been built.
    /// </summary>
    private static SceneObject BuildOfflineEarnings()
    {
        var root = new SceneObject("OfflineEarningsPopUp");
        root.AddComponent<RectTransform>().FillParent();
        UiMotion.Animatable(root);
        var popUp = root.AddComponent<OfflineEarningsPopUp>(p => p.m_symbol = "");
        UiMotion.AddUIAnimator(root, UiMotion.PopUpIntro(), UiMotion.PopUpOutro());
        UiKit.Backdrop(root.Transform);
        var card = UiKit.Card(root.Transform, Vector2.Zero, new Vector2(900, 900));
        // Replaces the colour UiKit.Card gave the card; this depends on the Image sitting on the
        // card's own object.
        card.SceneObject.GetComponent<Image>()!.Color = UiKit.PanelOpaque;
        var c = card.Transform;
        UiKit.Label(c, "Title", "WELCOME BACK", Top, new Vector2(0, -110), new Vector2(820, 120), 84, UiKit.Accent, bold: true);
        UiKit.Label(c, "Body", "WHILE YOU WERE OFF DUTY,\nTHE PRECINCT COLLECTED", Top, new Vector2(0, -260), new Vector2(800, 150), 44, UiKit.Muted);
        CoinMark(c, Centre, new Vector2(-190, -20), 130);
        var amount = UiKit.Label(c, "Amount", "0", Centre, new Vector2(70, -20), new Vector2(420, 140), 110, UiKit.TextColor, bold: true, align: TextAlign.Left);
        amount.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        popUp.m_amountUI = amount;
        UiKit.Button(c, "Continue button", "CONTINUE", Bottom, new Vector2(0, 140), new Vector2(620, 190), popUp.OnContinueButtonPressed);
        return root;
    }

    /// <summary>A black cover that fades in, holds while the next stage loads beneath it, and fades out.</summary>
    private static SceneObject BuildFade()
    {
        var root = new SceneObject("PopUpFullScreenFade");
        root.AddComponent<RectTransform>().FillParent();
        UiMotion.Animatable(root);
        // Starts fully transparent, in agreement with the idle clip, so the cover cannot flash
        // black before an animation plays.
        root.GetComponent<CanvasGroup>()!.Alpha = 0f;
        UiKit.Image(UiKit.Fill("Cover", root.Transform), Color.FromHex("#05070D"));
        var popUp = root.AddComponent<PopUpFullScreenFade>();
        var idle = new AnimationClip(PopUpFullScreenFade.ANIM_IDLE, 0f);
        idle.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.Constant(0f, 1f, 0f));
        var fadeIn = new AnimationClip(PopUpFullScreenFade.ANIM_FADEIN, 0.25f);
        fadeIn.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        var fadeOut = new AnimationClip(PopUpFullScreenFade.ANIM_FADEOUT, 0.5f);
        // Begins at 1, where the fade-in ends, so there is no jump between them. It stays black
        // for the first 30 percent of the clip and only then clears.
        fadeOut.AnimateFloat("", UiAnimatedProperties.ALPHA, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f)));
        popUp.m_animator = UiMotion.AddUIAnimator(root, idle, fadeIn, fadeOut);
        return root;
    }

    /// <summary>
    /// The arrow over a card that says "buy me": its glyph bobs down onto the card and back, eased at both ends, a
    /// designed motion that ping-pongs for ever. Hidden until the card wants it.
    /// </summary>
    private static SceneObject HintArrow(Transform card)
    {
        var holder = UiKit.Rect("Hint arrow", card, Top, new Vector2(0, 50), new Vector2(90, 80));
        var glyph = UiKit.Label(holder.Transform, "Arrow", "▼", Centre, Vector2.Zero, new Vector2(90, 80), 70, UiKit.Accent, bold: true);
        // The movement sits on the glyph, not on the holder, so its positions are offsets of 12
        // above and below the holder's centre and the holder's own place on the card stays fixed.
        glyph.SceneObject.AddComponent<PatternMovement>(m =>
        {
            m.m_type = PatternMovement.TYPE.POSITION;
            m.m_initial = new Vector3(0f, HINT_BOB, 0f);
            m.m_end = new Vector3(0f, -HINT_BOB, 0f);
            m.m_duration = 0.45f;
            m.m_curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            m.m_pingpong = true;
            m.m_loops = -1;
            m.m_playAtStart = true;
        });
        // Switches off the holder, and the glyph with it. The holder is what gets returned, so
        // whoever receives it shows or hides the whole arrow with one call.
        holder.SceneObject.SetActive(false);
        return holder.SceneObject;
    }
}

/// <summary>Shows the result screen's counter at the stage's starting balance, then rolls it to the balance now.</summary>
public sealed class RollFromStageStart : Component
{
    /// <summary>
    /// Both references are filled in by AddToResultScreen. Without a counter, Start does nothing at
    /// all; without the label, the balance still rolls and only the earnings text is left out.
    /// </summary>
    public CoinWidget? m_counter;
    public Text? m_earned;

    protected override void Start()
    {
        var bank = BaseBank.Instance;
        if (bank == null || m_counter == null)
        {
            return;
        }
        long now = bank.Money();
        long earned;
        try
        {
            // The bank may have no entry for the earnings and throws in that case, which counts as
            // having earned nothing: the counter then starts and ends on the same balance.
            earned = bank.GetMoneyEarned();
        }
        catch (KeyNotFoundException)
        {
            earned = 0;
        }
        // The first call places the counter without animation so that the second has a starting
        // point to roll from. With 500 in the bank and 120 earned it jumps to 380, then rolls to
        // 500.
        m_counter.SetValue(now - earned, animate: false);
        m_counter.SetValue(now, animate: true);
        if (m_earned != null)
        {
            // Zero or negative earnings leave the label blank. The invariant culture fixes the
            // comma as separator, so 12500 reads "+12,500 COINS" whatever the device's language.
            m_earned.Value = earned > 0 ? "+" + earned.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture) + " COINS" : "";
        }
    }
}
