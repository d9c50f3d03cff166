using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The settings screen: music and sound switches with a darkener over each one that is off, the legal links and the version.</summary>
public sealed class ScreenAbout : Screen
{
    public const string MUSIC_TOGGLE = "Music";
    public const string SFX_TOGGLE = "SFX";

    private ToggleControl? m_toggleMusic;
    private ToggleControl? m_toggleSFX;
    private Image? m_imageMusicDarkener;
    private Image? m_imageSFXDarkener;
    private Text? m_textVersion;
    [NonSerialized]
    private Action<bool>? m_onMusicToggled;
    [NonSerialized]
    private Action<bool>? m_onSFXToggled;

    /// <summary>Raised with the switch's name ("Music" or "SFX") and its new state when the player flips it.</summary>
    public event Action<string, bool> OnToggleChangedEvent = delegate { };

    public ToggleControl toggleMusic => m_toggleMusic ?? throw Missing("m_toggleMusic");

    public ToggleControl toggleSFX => m_toggleSFX ?? throw Missing("m_toggleSFX");

    public bool isMusicDarkenerShown => m_imageMusicDarkener is not null && m_imageMusicDarkener.SceneObject.ActiveSelf;

    public bool isSFXDarkenerShown => m_imageSFXDarkener is not null && m_imageSFXDarkener.SceneObject.ActiveSelf;

    public string versionText => m_textVersion?.Value ?? string.Empty;

    /// <summary>Sets both switches without raising the event.</summary>
    public void Init(bool isMusicOn, bool isSFXOn)
    {
        toggleMusic.SetIsOnWithoutNotify(isMusicOn);
        toggleSFX.SetIsOnWithoutNotify(isSFXOn);
        RefreshMusicToggle();
        RefreshSFXToggle();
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
        RefreshMusicToggle();
        OnToggleChangedEvent(MUSIC_TOGGLE, toggleMusic.IsOn);
    }

    public void OnSFXToggled()
    {
        RefreshSFXToggle();
        OnToggleChangedEvent(SFX_TOGGLE, toggleSFX.IsOn);
    }

    public void RefreshMusicToggle() => m_imageMusicDarkener?.SceneObject.SetActive(!toggleMusic.IsOn);

    public void RefreshSFXToggle() => m_imageSFXDarkener?.SceneObject.SetActive(!toggleSFX.IsOn);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_onMusicToggled = _ => OnMusicToggled();
        m_onSFXToggled = _ => OnSFXToggled();
        toggleMusic.AddListener(m_onMusicToggled);
        toggleSFX.AddListener(m_onSFXToggled);
    }

    protected override void OnDestroy()
    {
        if (m_onMusicToggled is not null)
        {
            m_toggleMusic?.RemoveListener(m_onMusicToggled);
        }

        if (m_onSFXToggled is not null)
        {
            m_toggleSFX?.RemoveListener(m_onSFXToggled);
        }
    }

    private InvalidOperationException Missing(string field) =>
        new($"ScreenAbout on '{Name}' has no {field}; set it in its template.");
}
