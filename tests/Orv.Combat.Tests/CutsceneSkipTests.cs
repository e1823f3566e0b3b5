using System.Globalization;
using Orv.Analytics.Abstractions;
using Orv.Combat.SkipCutscenes;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Sequencing;
using Orv.Engine.Ui;

namespace Orv.Combat.Tests;

/// <summary>The HUD's skip button and the cut-scenes it may speed through.</summary>
public sealed class CutsceneSkipTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create(0.05);
    private readonly List<string> _skipped = new();
    private readonly CombatHubCutsceneSkipButton _skip;

    public CutsceneSkipTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var container = _host.World.Container;
        container.BindInstance<ICombatFader>(new NoFader());
        container.BindInstance<IDirectControlMissionCutsceneAnalytics>(new Skips(_skipped));
        var root = _host.World.CreateObject("SkipCutscene");
        _skip = root.AddComponent<CombatHubCutsceneSkipButton>();
        _skip.Button = root.CreateChild("Button").AddComponent<Button>();
    }

    public void Dispose() => _host.Dispose();

    private Cutscene Cutscene(string name)
    {
        var o = _host.World.CreateObject(name);
        var cutscene = o.AddComponent<Cutscene>();
        cutscene.AddTrack("Wait", CutsceneTrackKind.Custom).Add(new CustomClip { Start = 0f, Duration = 5f });
        o.AddComponent<SequencerSkippableCutscene>();
        return cutscene;
    }

    [Fact]
    public void A_cut_scene_made_after_the_button_started_shows_the_button_and_is_skipped_by_it()
    {
        _host.RunFrames(2);
        Assert.False(_skip.Button!.SceneObject.ActiveSelf);

        var late = Cutscene("Late");
        late.Play();
        _host.RunFrames(2);
        Assert.True(_skip.Button.SceneObject.ActiveSelf);

        _skip.OnClick();
        _host.RunFrames(2);
        Assert.True(late.SceneObject.GetComponent<SequencerSkippableCutscene>()!.IsSkipped());
        Assert.Equal(["Late"], _skipped);
        Assert.False(late.IsPlaying);
        Assert.False(_skip.Button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_cut_scene_no_longer_shows_the_button()
    {
        var cutscene = Cutscene("Intro");
        cutscene.Play();
        _host.RunFrames(2);
        Assert.True(_skip.Button!.SceneObject.ActiveSelf);
        cutscene.SceneObject.Destroy();
        _host.RunFrames(2);
        Assert.False(_skip.Button.SceneObject.ActiveSelf);
    }

    private sealed class NoFader : ICombatFader
    {
        public void ShowImmediately() { }
        public void HideImmediately() { }
        public void Show(float delayTime, float animationTime) { }
        public void Hide(float delayTime, float animationTime) { }
        public void ShowAndHide(float animationTime, float pauseTime) { }
    }

    private sealed class Skips(List<string> names) : IDirectControlMissionCutsceneAnalytics
    {
        public void SendCutsceneSkipped(string csName) => names.Add(csName);
    }
}
