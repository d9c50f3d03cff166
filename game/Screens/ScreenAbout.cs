/*
 * Keeps three switches, their darkeners and the event that reports a flip in step. Init and
 * InitQuickSpin set the switches silently and then refresh the darkeners themselves. A player's
 * flip instead reaches the listeners that OnCreate registers, which refresh the darkener and then
 * raise OnToggleChangedEvent with the switch's name. Storing or applying a setting is left to that
 * event's subscribers. OnDestroy takes the listeners off again.
 */
using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The settings screen: music, sound and quick-spin switches with a darkener over each one that is off, the legal links and the version.</summary>
public sealed class ScreenAbout : Screen
{
    public const string MUSIC_TOGGLE = "Music";
    public const string SFX_TOGGLE = "SFX";
    public const string QUICK_SPIN_TOGGLE = "QuickSpin";

    /// <summary>
    /// The three toggles are required: the properties below throw when one is unset. The darkeners
    /// and the version text are optional and are skipped when null.
    /// </summary>
    private ToggleControl? m_toggleMusic;
    private ToggleControl? m_toggleSFX;
    private Image? m_imageMusicDarkener;
    private Image? m_imageSFXDarkener;
    private ToggleControl? m_toggleQuickSpin;
    private Image? m_imageQuickSpinDarkener;
    private Text? m_textVersion;
    /// <summary>
    /// Each delegate is kept in a field because RemoveListener needs the instance that was added;
    /// an identical new lambda would not compare equal.
    /// </summary>
    [NonSerialized]
    private Action<bool>? m_onMusicToggled;
    [NonSerialized]
    private Action<bool>? m_onSFXToggled;
    [NonSerialized]
    private Action<bool>? m_onQuickSpinToggled;

    /// <summary>Raised with the switch's name ("Music", "SFX" or "QuickSpin") and its new state when the player flips it.</summary>
    public event Action<string, bool>? OnToggleChangedEvent;

    public ToggleControl toggleMusic => m_toggleMusic ?? throw Missing("m_toggleMusic");

    public ToggleControl toggleSFX => m_toggleSFX ?? throw Missing("m_toggleSFX");

    public ToggleControl toggleQuickSpin => m_toggleQuickSpin ?? throw Missing("m_toggleQuickSpin");

    public bool isQuickSpinDarkenerShown => m_imageQuickSpinDarkener is not null && m_imageQuickSpinDarkener.SceneObject.ActiveSelf;

    public bool isMusicDarkenerShown => m_imageMusicDarkener is not null && m_imageMusicDarkener.SceneObject.ActiveSelf;

    public bool isSFXDarkenerShown => m_imageSFXDarkener is not null && m_imageSFXDarkener.SceneObject.ActiveSelf;

    public string versionText => m_textVersion?.Value ?? string.Empty;

    /// <summary>Sets both switches without raising the event.</summary>
    public void Init(bool isMusicOn, bool isSFXOn)
    {
        toggleMusic.SetIsOnWithoutNotify(isMusicOn);
        toggleSFX.SetIsOnWithoutNotify(isSFXOn);
        // The silent set above bypasses the listeners, so the darkeners would keep their old state
        // without these calls.
        RefreshMusicToggle();
        RefreshSFXToggle();
    }

    /// <summary>Sets the quick-spin switch without raising the event.</summary>
    public void InitQuickSpin(bool isOn)
    {
        toggleQuickSpin.SetIsOnWithoutNotify(isOn);
        RefreshQuickSpinToggle();
    }

    public void SetVersionText(string text)
    {
        if (m_textVersion is not null)
        {
            m_textVersion.Value = text;
        }
    }

    public void OnMusicToggled()
    {
        // The darkener changes first, so a subscriber to the event already sees it match the
        // switch.
        RefreshMusicToggle();
        OnToggleChangedEvent?.Invoke(MUSIC_TOGGLE, toggleMusic.IsOn);
    }

    public void OnSFXToggled()
    {
        RefreshSFXToggle();
        OnToggleChangedEvent?.Invoke(SFX_TOGGLE, toggleSFX.IsOn);
    }

    public void OnQuickSpinToggled()
    {
        RefreshQuickSpinToggle();
        OnToggleChangedEvent?.Invoke(QUICK_SPIN_TOGGLE, toggleQuickSpin.IsOn);
    }

    /// <summary>
    /// A switch that is off gives SetActive(true), so its darkener shows. With no darkener, the
    /// null-conditional call also skips its argument, so the toggle is not read.
    /// </summary>
    public void RefreshQuickSpinToggle() => m_imageQuickSpinDarkener?.SceneObject.SetActive(!toggleQuickSpin.IsOn);

    public void RefreshMusicToggle() => m_imageMusicDarkener?.SceneObject.SetActive(!toggleMusic.IsOn);

    public void RefreshSFXToggle() => m_imageSFXDarkener?.SceneObject.SetActive(!toggleSFX.IsOn);

    protected override void OnCreate()
    {
        base.OnCreate();
        // The listener's bool is dropped because the handler reads IsOn from the toggle itself.
        m_onMusicToggled = _ => OnMusicToggled();
        m_onSFXToggled = _ => OnSFXToggled();
        toggleMusic.AddListener(m_onMusicToggled);
        toggleSFX.AddListener(m_onSFXToggled);
        m_onQuickSpinToggled = _ => OnQuickSpinToggled();
        toggleQuickSpin.AddListener(m_onQuickSpinToggled);
    }

    protected override void OnDestroy()
    {
        if (m_onMusicToggled is not null)
        {
            // Uses the field, not the throwing property, so a screen with an unset toggle can
            // still be torn down.
            m_toggleMusic?.RemoveListener(m_onMusicToggled);
        }

        if (m_onSFXToggled is not null)
        {
            m_toggleSFX?.RemoveListener(m_onSFXToggled);
        }

        if (m_onQuickSpinToggled is not null)
        {
            m_toggleQuickSpin?.RemoveListener(m_onQuickSpinToggled);
        }
    }

    private InvalidOperationException Missing(string field) =>
        new($"ScreenAbout on '{Name}' has no {field}; set it in its template.");
}
