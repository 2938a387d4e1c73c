using System.Numerics;
using HVCore.UI;
using HVGameplay;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Desktop.Autoplay;

/// <summary>
/// Plays the game through the pointer, as a person would: it taps the buttons it can see, drags the searchlight
/// onto the suspect's car and holds it there, picks reactions, aims the sniper and releases to fire. It only
/// pushes pointer events into the world's input queue, the same path the mouse takes, and decides once per frame
/// from what is on screen.
/// </summary>
public sealed class AutoPilot
{
    /// <summary>Reaction captions in the order a careful officer picks them.</summary>
    public static readonly string[] ReactionPreference = ["SNIPER", "RAM", "SHOOT TYRES", "SEND PATROL CAR"];

    /// <summary>Captions of the buttons that move past a screen.</summary>
    public static readonly string[] ScreenButtons = ["START", "CONTINUE", "TRY AGAIN"];

    private const float TapPause = 0.35f;

    /// <summary>Real seconds the pilot spends reading a screen, the suspect panel or a group of reactions by default.</summary>
    public const float DefaultReadingPause = 1.2f;
    private const float SteerGainMetres = 3f;
    private const float SniperAimTolerancePixels = 6f;

    private const float ButtonSearchInterval = 0.2f;

    private readonly World m_world;
    private readonly List<Button> m_buttons = new();
    private readonly KeptSearch<Button> m_allButtons;
    private readonly KeptSearch<StartScreen> m_startScreens;
    private readonly KeptSearch<UpgradeButton> m_upgrades;
    private Helicopter? m_helicopter;
    private float m_sinceButtonSearch = ButtonSearchInterval;
    private float m_idle;
    private bool m_held;
    private Vector2 m_pressAt;
    private Vector2 m_pointer;
    private bool m_releaseNext;
    private StartScreen? m_shoppedAt;

    public AutoPilot(World world)
    {
        m_world = world;
        m_allButtons = new KeptSearch<Button>(world);
        m_startScreens = new KeptSearch<StartScreen>(world);
        m_upgrades = new KeptSearch<UpgradeButton>(world);
    }

    /// <summary>Real seconds spent reading a screen, the suspect panel or a group of reactions before pressing.</summary>
    public float ReadingPause { get; set; } = DefaultReadingPause;

    /// <summary>What the pilot did last, for logs and tests.</summary>
    public string LastAction { get; private set; } = "waiting";

    /// <summary>The upgrade the pilot last chose to buy, or null.</summary>
    public string? LastPurchase { get; private set; }

    /// <summary>Decides this frame's pointer events; call before the frame runs.</summary>
    public void BeforeFrame()
    {
        if (m_releaseNext)
        {
            Release();
            m_releaseNext = false;
            return;
        }
        m_idle += m_world.Clock.UnscaledDeltaTime;
        m_sinceButtonSearch += m_world.Clock.UnscaledDeltaTime;
        if (!Component.IsAlive(m_helicopter))
        {
            m_helicopter = m_world.FindObjectOfType<Helicopter>();
        }

        var sniper = m_helicopter?.SniperCamera is { InputEnabled: true } s ? s : null;
        if (sniper != null)
        {
            AimSniper(sniper);
            return;
        }

        var light = m_helicopter?.HelicopterLight is { InputEnabled: true } l ? l : null;
        var target = m_helicopter?.TargetCar;
        if (light != null && target != null && !light.IsScanned)
        {
            Steer(light, target);
            return;
        }
        if (m_held)
        {
            Release();
            return;
        }
        if (m_idle < TapPause || m_sinceButtonSearch < ButtonSearchInterval)
        {
            return;
        }
        m_sinceButtonSearch = 0f;
        if (m_idle < ReadingPause)
        {
            return;
        }
        var button = PopUpBase.PopupsActive > 0
            ? FindButton(ScreenButtons, PopUpLayer.Canvas.SceneObject)
            : FindUpgradeToBuy() ?? FindButton(ReactionPreference) ?? FindButton(ScreenButtons);
        if (button != null)
        {
            Tap(RectTransform.GetOrAdd(button.SceneObject).ScreenRect.Center, button);
        }
    }

    /// <summary>
    /// On a start screen not yet shopped at, the cheapest upgrade the bank can pay for; one purchase per visit,
    /// so coins also go on to later levels.
    /// </summary>
    private Button? FindUpgradeToBuy()
    {
        var screen = m_startScreens.FirstActive();
        if (screen == null || screen == m_shoppedAt || !UpgradeManager.Exist)
        {
            return null;
        }
        UpgradeButton? cheapest = null;
        foreach (var upgrade in m_upgrades.All())
        {
            if (KeptSearch<UpgradeButton>.IsActive(upgrade) && upgrade.Button is { } b && b.IsInteractable() && !upgrade.IsAtLevelCap() &&
                BaseBank.Instance?.CanAfford(upgrade.UpgradeCost) == true && (cheapest == null || upgrade.UpgradeCost < cheapest.UpgradeCost))
            {
                cheapest = upgrade;
            }
        }
        // Looked once: with nothing affordable now, the screen is left to the start button.
        m_shoppedAt = screen;
        if (cheapest == null)
        {
            return null;
        }
        LastPurchase = cheapest.m_upgradeType;
        return cheapest.Button;
    }

    private void Steer(HelicopterLight light, ScannableCar target)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }
        var delta = target.Transform.Position - light.Transform.Position;
        var right = Flat(camera.Transform.Right);
        var up = Flat(camera.Transform.Up);
        float dx = Math.Clamp(Vector3.Dot(delta, right) / SteerGainMetres, -1f, 1f);
        float dy = Math.Clamp(Vector3.Dot(delta, up) / SteerGainMetres, -1f, 1f);
        var centre = new Vector2(m_world.Input.ScreenWidth * 0.5f, m_world.Input.ScreenHeight * 0.5f);
        if (!m_held)
        {
            Press(centre);
            LastAction = "steering the light";
            return;
        }
        // Full deflection is half the screen width sideways and a fifth of its height up or down.
        Move(m_pressAt + new Vector2(dx * m_world.Input.ScreenWidth * 0.5f, dy * m_world.Input.ScreenHeight * 0.2f));
    }

    private void AimSniper(SniperCamera sniper)
    {
        var camera = Camera.Main;
        var figure = m_helicopter?.TargetCar?.GetComponentInChildren<SuspectCharacter>(includeInactive: true);
        if (camera == null || figure == null)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(figure.Transform.Position + new Vector3(0f, 0.9f, 0f));
        var centre = new Vector2(m_world.Input.ScreenWidth * 0.5f, m_world.Input.ScreenHeight * 0.5f);
        var error = new Vector2(screen.X, screen.Y) - centre;
        if (!m_held)
        {
            if (m_idle < TapPause)
            {
                return;
            }
            Press(centre);
            LastAction = "aiming";
            return;
        }
        if (error.Length() <= SniperAimTolerancePixels && screen.Z > 0f)
        {
            Release();
            LastAction = "fired";
            return;
        }
        // Drag a little towards the target each frame; the view turns with the drag.
        var step = error.Length() > 40f ? Vector2.Normalize(error) * 20f : error * 0.5f;
        Move(m_pointer + step);
    }

    private Button? FindButton(string[] captions, SceneObject? under = null)
    {
        // One walk for all the captions, into a kept list: the pilot's own garbage would count against the game's in
        // the window's figures.
        List<Button> buttons;
        if (under != null)
        {
            under.GetComponentsInChildren(m_buttons);
            buttons = m_buttons;
        }
        else
        {
            buttons = m_allButtons.All();
        }
        foreach (var caption in captions)
        {
            foreach (var button in buttons)
            {
                if (KeptSearch<Button>.IsActive(button) && button.IsInteractable() &&
                    button.GetComponentInChildren<Text>()?.Value.Contains(caption, StringComparison.OrdinalIgnoreCase) == true)
                {
                    return button;
                }
            }
        }
        return null;
    }

    private void Tap(Vector2 at, Button button)
    {
        Press(at);
        m_releaseNext = true;
        LastAction = "tapped " + (button.GetComponentInChildren<Text>()?.Value ?? button.Name);
    }

    private void Press(Vector2 at)
    {
        m_held = true;
        m_pressAt = at;
        m_pointer = at;
        m_idle = 0f;
        m_world.Input.Push(new PointerEvent(PointerEventKind.Move, at));
        m_world.Input.Push(new PointerEvent(PointerEventKind.Down, at));
    }

    private void Move(Vector2 to)
    {
        m_pointer = to;
        m_world.Input.Push(new PointerEvent(PointerEventKind.Move, to));
    }

    private void Release()
    {
        if (!m_held)
        {
            return;
        }
        m_held = false;
        m_idle = 0f;
        m_world.Input.Push(new PointerEvent(PointerEventKind.Up, m_pointer));
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Zero;
    }
}
