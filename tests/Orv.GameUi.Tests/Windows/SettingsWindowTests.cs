/*
 * Exercises the pause window and the main settings window, together with the volume, vibration,
 * language and mail logic behind their controls. Tests set the rig's volumes, missions or services
 * first, then open a window, press its buttons and read the result from the same doubles or from
 * the world's store, clipboard and browser. Several of them reopen a window to show that handlers
 * are bound once and that state from the last opening is gone. Between closing and reopening they
 * run frames so that the hide can finish.
 */
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.Windows;

public sealed class SettingsWindowTests : IDisposable
{
    private readonly GameWindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Leaving_aborts_once_without_resuming_and_the_next_opening_starts_not_left()
    {
        var first = new ControlDouble();
        var window = _rig.Open<SettingWindow>(w => w.Init(first));
        window.BtnToMainMenu!.Press();
        // The tuples read (aborted, resumed): leaving counts as one abort and must not resume the
        // mission as well.
        Assert.Equal((1, 0), (first.Aborted, first.Resumed));
        Assert.False(window.IsOpened);
        _rig.Host.RunFrames(30);

        var second = new ControlDouble();
        var again = _rig.Open<SettingWindow>(w => w.Init(second));
        // The flag was set by the first visit, so the new opening must have reset it.
        Assert.False(again.IsAborted);
        again.BtnContinue!.Press();
        // Bound once however often Init ran: one press resumes once.
        Assert.Equal((0, 1), (second.Aborted, second.Resumed));
        // The first control's counts stay as they were, which shows that the second press reached
        // just the control passed to the latest Init.
        Assert.Equal((1, 0), (first.Aborted, first.Resumed));
    }

    [Fact]
    public void Opened_without_a_mission_the_window_offers_no_leave_and_its_continue_and_switches_still_work()
    {
        _rig.Volumes.MusicVolume = 1f;
        // No Init call is made, so the window has no mission control to abort or resume.
        var window = _rig.Open<SettingWindow>();
        Assert.False(window.BtnToMainMenu!.SceneObject.ActiveSelf);
        window.ToggleMusic!.Btn!.Press();
        // A volume of 1 is above half, so one press takes it to 0.
        Assert.Equal(0f, _rig.Volumes.MusicVolume);
        Assert.False(window.ToggleMusic.IsOn);
        window.BtnContinue!.Press();
        Assert.False(window.IsOpened);

        // Opened again with a mission, the controls stay bound once: one press resumes once.
        _rig.Host.RunFrames(30);
        var control = new ControlDouble();
        var again = _rig.Open<SettingWindow>(w => w.Init(control));
        again.BtnContinue!.Press();
        Assert.Equal((0, 1), (control.Aborted, control.Resumed));
    }

    /// <summary>
    /// Id 2 lies below the limit and 3 is the first that may be left. When the mission system isn't
    /// initialised the id is not considered, so even 1 may be left.
    /// </summary>
    [Theory]
    [InlineData(true, 2L, false)]
    [InlineData(true, 3L, true)]
    [InlineData(false, 1L, true)]
    public void Only_missions_from_id_3_can_be_left_and_an_uninitialised_mission_system_allows_it(bool initialised, long id, bool canLeave)
    {
        // The mission state is set before the window opens because the button and the mission text
        // are checked right after opening, with no further refresh.
        _rig.Missions.IsInitialized = initialised;
        _rig.Missions.CurrentMission = new MissionDouble { Id = id };
        var window = _rig.Open<SettingWindow>(w => w.Init(new ControlDouble()));
        Assert.Equal(canLeave, window.CanAbortMission());
        Assert.Equal(canLeave, window.BtnToMainMenu!.SceneObject.ActiveSelf);
        Assert.Equal(canLeave, window.TxtAboutMission!.ActiveSelf);
    }

    [Fact]
    public void An_older_music_volume_of_0_4_shows_on_and_a_press_raises_it_to_full()
    {
        _rig.Volumes.MusicVolume = 0.4f;
        var window = _rig.Open<SettingWindow>(w => w.Init(new ControlDouble()));
        // A volume above 0 shows as on, even below half. The press then finds 0.4 not above half
        // and goes to 1, so the switch stays on; the next press starts from 1 and goes to 0.
        Assert.True(window.ToggleMusic!.IsOn);
        window.ToggleMusic.Btn!.Press();
        Assert.Equal(1f, _rig.Volumes.MusicVolume);
        Assert.True(window.ToggleMusic.IsOn);
        window.ToggleMusic.Btn.Press();
        Assert.Equal(0f, _rig.Volumes.MusicVolume);
        Assert.False(window.ToggleMusic.IsOn);
    }

    [Fact]
    public void The_vibration_switch_is_stored_on_the_device_and_the_window_sorts_300_above()
    {
        var window = _rig.Open<SettingWindow>(w => w.Init(new ControlDouble()));
        // Nothing has been stored yet, so the switch must start as on.
        Assert.True(window.ToggleVibro!.IsOn);
        window.ToggleVibro.Btn!.Press();
        // The fallback is 1, so a key that was never written would read 1 and fail the check.
        Assert.Equal(0, _rig.Host.World.KeyValueStore.GetInt(StoredVibrationSettings.Key, 1));
        Assert.False(window.ToggleVibro.IsOn);
        window.SetSortingOrder(10);
        // The window adds 300 to the order it is given: 10 becomes 310.
        Assert.Equal(310, window.CurrentSortingOder);
    }

    [Fact]
    public void The_main_settings_always_open_on_the_settings_page_and_hold_the_map_camera()
    {
        var window = _rig.Open<MainSettingsWindow>();
        // The camera controller is inactive while the window is open and active again directly
        // after Hide, before another frame runs.
        Assert.False(_rig.Camera.IsActiveController);
        window.SelectFrame(MainSettingsWindow.FrameType.Other);
        // The buttons and frames are listed with the settings page first and the other page
        // second.
        Assert.Equal([false, true], window.FrameBtns.Select(b => b.IsSelected));
        window.Hide();
        Assert.True(_rig.Camera.IsActiveController);
        _rig.Host.RunFrames(30);
        var again = _rig.Open<MainSettingsWindow>();
        // The window was closed on the other page, so this would fail if the last selection were
        // kept.
        Assert.Equal(MainSettingsWindow.FrameType.Settings, again.SelectedFrame);
        Assert.Equal([true, false], again.Frames.Select(f => f.IsOpened));
    }

    [Fact]
    public void The_main_settings_switch_sound_through_the_audio_volumes()
    {
        var window = _rig.Open<MainSettingsWindow>();
        window.ToggleSound!.Btn!.Press();
        Assert.Equal(0f, _rig.Volumes.SoundVolume);
        Assert.False(window.ToggleSound.IsOn);
    }

    [Fact]
    public void The_volume_sliders_set_the_volumes_and_follow_their_switches()
    {
        _rig.Volumes.MusicVolume = 0.6f;
        var window = _rig.Open<MainSettingsWindow>();
        var music = window.MusicBar!;
        // The comparison is to three decimals because the slider's value may not reproduce 0.6
        // exactly.
        Assert.Equal(0.6f, music.Bar!.Value, 3);
        // The pair is (muted mark, sound mark); exactly one of them is active at 0.6.
        Assert.Equal((false, true), (music.OffIcon!.ActiveSelf, music.OnIcon!.ActiveSelf));

        // Slid down to 0: the music goes silent, the muted mark shows and the switch turns off.
        music.Bar.Value = 0f;
        Assert.Equal(0f, _rig.Volumes.MusicVolume);
        Assert.True(music.OffIcon.ActiveSelf);
        Assert.False(window.ToggleMusic!.IsOn);

        // The switch pressed: full volume, and the slider goes with it.
        window.ToggleMusic.Btn!.Press();
        Assert.Equal(1f, _rig.Volumes.MusicVolume);
        // The slider must follow a change made by the switch, just as the switch followed the
        // slider above; the link works in both directions.
        Assert.Equal(1f, music.Bar.Value);
        Assert.False(music.OffIcon.ActiveSelf);

        window.SoundBar!.Bar!.Value = 0.25f;
        Assert.Equal(0.25f, _rig.Volumes.SoundVolume);
        // At 0.25 the switch still shows on: half is the limit for where a press goes, not for how
        // the switch looks.
        Assert.True(window.ToggleSound!.IsOn);
    }

    [Fact]
    public void The_about_section_of_the_language_page_opens_under_its_heading()
    {
        var window = _rig.Open<MainSettingsWindow>();
        // The section belongs to the other page, so that page is selected before its heading is
        // pressed.
        window.SelectFrame(MainSettingsWindow.FrameType.Other);
        _rig.Host.RunFrames(2);
        var section = window.GetComponentInChildren<Orv.Core.Runtime.UI.ItemShowMoreWindow>(true)!;
        Assert.False(section.IsOpened);
        Assert.False(section.HideObject!.ActiveSelf);
        section.Btn!.Press();
        Assert.True(section.HideObject.ActiveSelf);
        Assert.Contains(section.List!.SceneObject.GetComponentsInChildren<Orv.Engine.Ui.Label>(true), l => l.SceneObject.Name == "About");
    }

    /// <summary>
    /// Starts in English and ignores a code outside its list, keeping the current language. The
    /// order of the list is what makes the second button the Russian one.
    /// </summary>
    private sealed class LanguageDouble : Orv.AddressablesSystem.Abstractions.ILanguageSelection
    {
        public IReadOnlyList<string> Languages => ["en", "ru"];
        public string CurrentLanguage { get; private set; } = "en";
        public void SetLanguage(string language)
        {
            if (Languages.Contains(language)) CurrentLanguage = language;
        }
    }

    [Fact]
    public void A_language_button_switches_the_texts_and_marks_itself()
    {
        var language = new LanguageDouble();
        // The double has to be in place before the window opens, because the language buttons are
        // checked straight after opening.
        _rig.Use<Orv.AddressablesSystem.Abstractions.ILanguageSelection>(language);
        var window = _rig.Open<MainSettingsWindow>();
        Assert.Equal([true, false], window.LanguageButtons.Select(o => o.Selected!.ActiveSelf));
        window.FrameBtns.Single(b => b.FrameType == MainSettingsWindow.FrameType.Other).Btn!.Press();
        window.LanguageButtons[1].Button!.Press();
        Assert.Equal("ru", language.CurrentLanguage);
        // The mark must move, not just appear: the English button loses it in the same press.
        Assert.Equal([false, true], window.LanguageButtons.Select(o => o.Selected!.ActiveSelf));
    }

    [Fact]
    public void The_support_mail_escapes_the_body_so_it_cannot_add_fields_or_recipients()
    {
        var window = _rig.Open<SettingWindow>(w => w.Init(new ControlDouble()));
        window.SendRequest("hi&cc=evil@x.example\nbye");
        var browser = Assert.IsType<RecordingBrowser>(_rig.Host.World.Browser);
        // In the body & becomes %26, = becomes %3D, @ becomes %40 and the newline %0A, so the
        // whole text stays inside the one body field. Single also proves that a single address was
        // opened.
        Assert.Equal("mailto:support@orv.example?subject=Player&body=hi%26cc%3Devil%40x.example%0Abye", browser.Opened.Single());
    }

    [Fact]
    public void The_pause_windows_support_button_opens_the_support_mail_once_however_often_the_window_opened()
    {
        var window = _rig.Open<SettingWindow>(w => w.Init(new ControlDouble()));
        window.Hide();
        _rig.Host.RunFrames(30);
        window = _rig.Open<SettingWindow>(w => w.Init(new ControlDouble()));
        Assert.True(window.BtnSupport!.SceneObject.ActiveInHierarchy);

        window.BtnSupport.Press();

        var browser = Assert.IsType<RecordingBrowser>(_rig.Host.World.Browser);
        // Two openings and one press must give one mail; a handler bound again on the second
        // opening would list the address twice. An empty request still leaves the body field in
        // the address.
        Assert.Equal(["mailto:support@orv.example?subject=Player&body="], browser.Opened);
    }

    /// <summary>A login state whose seed record carries <paramref name="userId"/>; every other member is blank.</summary>
    public class ServerDouble : Orv.Tests.Shared.Blank<Orv.WebService.Abstractions.IGameServer>
    {
        public static readonly Guid UserId = Guid.Parse("0123abcd-4567-89ef-0123-456789abcdef");

        /// <summary>
        /// The proxy passes property reads here as method calls, so the getter is recognised by its
        /// metadata name. Other members go to the base class. Renaming InitState on the interface
        /// would silently send it there too.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.Name == "get_InitState"
                ? new StateFusion.View.Rpc.GetStateResponse(null, null, null, null, null, null, null, null,
                    new Randomizer.View.SeedView(UserId, 7), null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null)
                : base.Invoke(targetMethod, args);
    }

    [Fact]
    public void The_settings_page_copies_the_user_id_and_opens_the_policy_and_contact_pages_outside_the_game()
    {
        // The server double is registered before opening, since the user id line is compared right
        // after the window opens.
        _rig.Use(System.Reflection.DispatchProxy.Create<Orv.WebService.Abstractions.IGameServer, ServerDouble>());
        var window = _rig.Open<MainSettingsWindow>();
        // The line is the key's text in the player's language (the rig's texts read "key|value").
        Assert.Equal(MainSettingsWindow.UidKey + "|0123abcd-4567-89ef-0123-456789abcdef", window.TxtUID!.Text);

        window.BtnCopyUID!.Press();
        Assert.Equal("0123abcd-4567-89ef-0123-456789abcdef", _rig.Host.World.Clipboard.GetText());
        // The copied message needs some frames to fade in; asking for more than 0.5 avoids
        // depending on the exact length of the fade.
        _rig.Host.RunFrames(12);
        Assert.True(window.CopiedMessage!.Alpha > 0.5f);

        window.BtnPP!.Press();
        window.BtnContactUs!.Press();
        var browser = Assert.IsType<RecordingBrowser>(_rig.Host.World.Browser);
        Assert.Equal([MainSettingsWindow.PRIVACY_POLICY_URL, MainSettingsWindow.CONTACT_US_URL], browser.Opened);
    }

    [Fact]
    public void The_data_buttons_write_the_privacy_mails_naming_the_player_by_user_id_with_every_space_as_percent_20()
    {
        _rig.Use(System.Reflection.DispatchProxy.Create<Orv.WebService.Abstractions.IGameServer, ServerDouble>());
        var window = _rig.Open<MainSettingsWindow>();
        // The order of the presses fixes the indexes below: the data request is entry 0 and the
        // deletion entry 1.
        window.BtnRequestData!.Press();
        window.BtnRemoveData!.Press();
        var browser = Assert.IsType<RecordingBrowser>(_rig.Host.World.Browser);
        Assert.Equal(2, browser.Opened.Count);
        // The subject carries the user id in escaped brackets, %28 and %29, and the line break in
        // the body is %0A.
        Assert.Equal("mailto:privacy@orv.example?subject=Orv%3A%20send%20me%20my%20data%20%280123abcd-4567-89ef-0123-456789abcdef%29&body=Please%20send%20me%20a%20copy%20of%20the%20personal%20data%20you%20keep%20for%20my%20account.%0AThe%20id%20of%20my%20account%20is%20in%20the%20subject.",
            browser.Opened[0]);
        Assert.StartsWith("mailto:privacy@orv.example?subject=Orv%3A%20delete%20my%20data%20%280123abcd-4567-89ef-0123-456789abcdef%29&body=Please%20delete", browser.Opened[1]);
        // In a mailto address a plus is a literal character, so form-style encoding of spaces
        // would show up as pluses in the mail.
        Assert.DoesNotContain(browser.Opened, m => m.Contains('+', StringComparison.Ordinal));

        // A plus of the text stays a plus, and an ampersand cannot start a field of its own.
        var emails = new EmailSender(browser, System.Reflection.DispatchProxy.Create<Orv.WebService.Abstractions.IGameServer, ServerDouble>());
        Assert.True(emails.SendEmail("help@orv.example", "a + b", "x&cc=evil@x.example"));
        // The spaces and the plus of "a + b" must differ after escaping: %20 for the former, %2B
        // for the latter.
        Assert.Equal("mailto:help@orv.example?subject=a%20%2B%20b&body=x%26cc%3Devil%40x.example", browser.Opened[^1]);
        Assert.True(emails.SendEmailEmpty());
        Assert.Equal("mailto:privacy@orv.example?subject=Contact&body=", browser.Opened[^1]);
    }

    /// <summary>
    /// The limit is exclusive: 0.5 still goes to full and 0.51 goes to 0. Silence goes to full as
    /// well, so two presses in a row always pass through both ends.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.51f, 0f)]
    [InlineData(0f, 1f)]
    public void Toggled_volumes_go_to_0_above_half_else_to_full(float volume, float toggled) =>
        Assert.Equal(toggled, ChannelAudioVolumes.Toggled(volume));

    [Fact]
    public void The_channel_volumes_drive_music_and_both_sound_channels()
    {
        var volumes = ChannelAudioVolumes.Of(_rig.Host.World);
        volumes.ToggleSound();
        var sound = Orv.Engine.Audio.SoundSystem.Of(_rig.Host.World);
        // The volumes are read from the sound system's channels rather than from the wrapper,
        // which proves that the toggle reached the engine. Both sound channels drop to 0 together
        // while the music stays at 1.
        Assert.Equal(0f, sound.GetChannel(Orv.Engine.Audio.SoundSystem.SfxChannel).Volume);
        Assert.Equal(0f, sound.GetChannel(Orv.Engine.Audio.SoundSystem.UiChannel).Volume);
        Assert.Equal(1f, volumes.MusicVolume);
    }
}
