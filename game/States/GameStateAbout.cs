/*
 * Runs the settings screen from push to pop. Entering pushes the screen, subscribes to its buttons
 * and toggles, then fills it from the current volumes, the quick spin flag and the app version.
 * From then on the screen's events drive the state: buttons pop it or open a legal page through
 * AppAddress, and toggles write to the audio manager or the game manager. Leaving drops the
 * subscriptions along with the screen.
 */
using System;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The settings: music and sound on or off (not saved; each start begins at the mixer's levels), quick spin (kept in
/// the stored settings at once), the legal pages and the version.
/// </summary>
public class GameStateAbout : GameState
{
    public const string TERMS_OF_SERVICE_BUTTON = "TermsOfService";
    public const string PRIVACY_POLICY_BUTTON = "PrivacyPolicy";
    public const string BACK_BUTTON = "Back";
    public const string TERMS_OF_SERVICE_KEY = "TERMS_OF_SERVICE";
    public const string PRIVACY_POLICY_KEY = "PRIVACY_POLICY";
    public const string VERSION_X_KEY = "VERSION_X";

    private ScreenAbout? m_screen;
    private Action<string>? m_onButtonClicked;
    private Action<string, bool>? m_onToggleChanged;

    public ScreenAbout? screen => m_screen;

    public void OnButtonClicked(string buttonName)
    {
        switch (buttonName)
        {
            case TERMS_OF_SERVICE_BUTTON:
                HandleTermsOfServiceClicked();
                break;
            case PRIVACY_POLICY_BUTTON:
                HandlePrivacyPolicyClicked();
                break;
            case BACK_BUTTON:
                stateMachine!.PopState();
                break;
        }
    }

    public void OnToggleChanged(string toggleName, bool isOn)
    {
        AudioChannel channel;
        switch (toggleName)
        {
            case ScreenAbout.QUICK_SPIN_TOGGLE:
                // The slot play reads this flag again when it regains the focus, so a new speed
                // applies there once this state is popped.
                Manager.isQuickSpin = isOn;
                return;
            case ScreenAbout.MUSIC_TOGGLE:
                channel = AudioChannel.Music;
                break;
            case ScreenAbout.SFX_TOGGLE:
                channel = AudioChannel.SFX;
                break;
            default:
                return;
        }

        // On means full volume, not the earlier level: a channel that stood at 0.4 comes back at 1
        // after being switched off and on.
        Audio.SetVolume(channel, isOn ? 1f : 0f);
    }

    public void HandleTermsOfServiceClicked() => AppAddress.Open(Manager, TERMS_OF_SERVICE_KEY);

    public void HandlePrivacyPolicyClicked() => AppAddress.Open(Manager, PRIVACY_POLICY_KEY);

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_screen = PushScreen<ScreenAbout>(m_onButtonClicked ??= OnButtonClicked);
        m_onToggleChanged ??= OnToggleChanged;
        m_screen.OnToggleChangedEvent += m_onToggleChanged;
        // A channel shows as on at any level above the silent one, however low.
        m_screen.Init(Audio.GetVolume(AudioChannel.Music) > AudioManager.c_silentVolume, Audio.GetVolume(AudioChannel.SFX) > AudioManager.c_silentVolume);
        m_screen.InitQuickSpin(Manager.isQuickSpin);
        string version = Manager.Scene.Platform.Device.AppVersion;
        m_screen.SetVersionText(Managers.localizationManager.Localize(VERSION_X_KEY, version));
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        // Has to come before PopScreen, which clears the field and takes off only the button
        // handlers.
        if (m_screen is not null)
        {
            m_screen.OnToggleChangedEvent -= m_onToggleChanged;
        }

        PopScreen(ref m_screen, m_onButtonClicked);
    }

    protected override void HandleAndroidBackButtonPressed()
    {
        // The key is also heard while another state lies on top, and that press is not meant for
        // the settings.
        if (m_isFocused)
        {
            OnButtonClicked(BACK_BUTTON);
        }
    }

    private AudioManager Audio => Managers.audioManager;
}
