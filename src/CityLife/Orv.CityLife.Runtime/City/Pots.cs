using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Tweens;
using Orv.GameFlow.Abstractions;
using Orv.DialogueSystem.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.Pots
{
    /// <summary>
    /// A ring on the ground that grows under the player stepping on it and, once the player stands still on it, opens
    /// its window (the in-mission settings; other kinds open nothing); leaving it shrinks the ring, closes the window and
    /// raises <see cref="OnInteractionComplete"/>. Only the player's colliders count: the scene's physics has no layers
    /// that keep others out of a trigger, and a passer-by stepping on the ring opened the window over a player standing
    /// anywhere (and, leaving, closed it over the player standing on it).
    /// </summary>
    public class Pot : Component, ITriggerHandler
    {
        private IWindowManager _windowManager = null!;
        private IPlayer _player = null!;
        private Tween? _scaleTween;
        private bool _isActivePot;
        private bool _isShowed;

        public void Inject(IWindowManager windowManager, IPlayer player)
        {
            _windowManager = windowManager;
            _player = player;
        }

        public event Action<Pot>? OnInteractionComplete;

        public WindowType WindowType { get; set; } = WindowType.SettingWindow;

        /// <summary>The visible ring.</summary>
        public Transform? RenderZone { get; set; }

        public bool IsActivePot => _isActivePot;

        public bool IsShowed => _isShowed;

        public void OnTriggerEnter(Collider other)
        {
            if (IsPlayers(other)) EnterPot();
        }

        public void OnTriggerExit(Collider other)
        {
            if (IsPlayers(other)) ExitPot();
        }

        private bool IsPlayers(Collider other) => other.GetComponentInParent<IPlayer>() is { } player && ReferenceEquals(player, _player);

        public virtual void EnterPot()
        {
            _scaleTween?.Kill();
            if (RenderZone != null) _scaleTween = RenderZone.ScaleTo(1.2f, 0.3f).SetLink(SceneObject);
            _isActivePot = true;
        }

        public void ExitPot()
        {
            _scaleTween?.Kill();
            if (RenderZone != null) _scaleTween = RenderZone.ScaleTo(1f, 0.3f).SetLink(SceneObject);
            _isActivePot = false;
            _isShowed = false;
            CloseWindowByType();
            FireCompleteInteraction();
        }

        public void ResetPot()
        {
            _isActivePot = false;
            _isShowed = false;
        }

        public void FireCompleteInteraction() => OnInteractionComplete?.Invoke(this);

        protected override void Update() => Step();

        protected virtual void Step()
        {
            if (!_isActivePot || _isShowed || !_player.IsIdling) return;
            OpenWindowByType();
            _isShowed = true;
        }

        public virtual void OpenWindowByType()
        {
            if (WindowType == WindowType.SettingWindow) _ = _windowManager.ShowAsync(WindowKeys.SettingWindow);
        }

        public virtual void CloseWindowByType()
        {
            if (WindowType == WindowType.SettingWindow) _windowManager.Hide(WindowKeys.SettingWindow);
        }
    }
}

namespace Orv.Core.Runtime.City.TransferPots
{
    /// <summary>Loads a scene by number when the player steps on it.</summary>
    public sealed class SceneLoaderPot : Component, ITriggerHandler
    {
        private ISceneLoader _sceneLoader = null!;

        public void Inject(ISceneLoader sceneLoader) => _sceneLoader = sceneLoader;

        public int SceneId { get; set; }

        public void OnTriggerEnter(Collider other)
        {
            if (other.GetComponentInParent<IPlayer>() == null) return;
            _ = _sceneLoader.LoadScene(SceneId, null, null);
        }
    }
}

namespace Orv.Core.Runtime.City
{
    /// <summary>Plays a dialogue as speech bubbles every time the player steps on it.</summary>
    public sealed class PlayBubblesPot : Component, ITriggerHandler
    {
        private IBubblesSystem _bubbles = null!;

        public void Inject(IBubblesSystem bubbles) => _bubbles = bubbles;

        public string DialogueId { get; set; } = "";

        public void OnTriggerEnter(Collider other)
        {
            if (other.GetComponentInParent<IPlayer>() == null) return;
            _bubbles.PlayDialogue(DialogueId);
        }
    }
}
