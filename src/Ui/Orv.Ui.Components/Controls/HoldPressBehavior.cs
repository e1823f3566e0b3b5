/*
 * Turns a held pointer into repeated presses of InvokeButton. The pointer handlers only set or
 * clear the state, while Step, driven by Update, does the timing. Once the pointer has been down
 * for HoldTime the hold starts, and the interval between presses shrinks from InvokeMaxFrequency
 * towards InvokeMinFrequency. Releasing, leaving or disabling ends the hold and restores the first
 * interval.
 */
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime;

/// <summary>Repeats a button's click while it is held, faster and faster down to a shortest interval.</summary>
public sealed class HoldPressBehavior : Component
{
    private bool _isPointerDown;
    private bool _isHolding;
    private float _pointerDownTimer;
    private float _holdTimeCounter;
    private float _currentHoldInvokeFrequency;

    public float HoldTime { get; set; } = 0.5f;
    public bool SetOnInvokeBehavior { get; set; }
    public Button? InvokeButton { get; set; }
    /// <summary>
    /// Despite the name this is an interval in seconds, the longest one, used for the first repeat.
    /// </summary>
    public float InvokeMaxFrequency { get; set; } = 0.3f;
    public float InvokeMinFrequency { get; set; } = 0.1f;
    public float InvokeAcceleration { get; set; } = 0.02f;

    public event Action? OnHoldStarted;
    public event Action? OnHoldFinished;

    public bool IsHolding => _isHolding;
    public float CurrentInterval => _currentHoldInvokeFrequency;

    protected override void OnEnable() => ResetHold();

    protected override void OnDisable() => Release();

    public void OnPointerDown() => _isPointerDown = true;

    public void OnPointerUp() => Release();

    public void OnPointerExit() => Release();

    private void Release()
    {
        // Raised before the reset, so handlers still see IsHolding as true and the last interval;
        // a press shorter than HoldTime raises nothing.
        if (_isHolding)
            OnHoldFinished?.Invoke();
        ResetHold();
    }

    public void ResetHold()
    {
        _isPointerDown = false;
        _isHolding = false;
        _pointerDownTimer = 0f;
        _holdTimeCounter = 0f;
        _currentHoldInvokeFrequency = InvokeMaxFrequency;
    }

    public void Step(float dt)
    {
        if (!_isPointerDown)
            return;
        _pointerDownTimer += dt;
        if (!_isHolding && _pointerDownTimer >= HoldTime)
        {
            _isHolding = true;
            OnHoldStarted?.Invoke();
            if (SetOnInvokeBehavior && InvokeButton is { Interactable: true })
                InvokeButton.Press();
        }
        if (_isHolding && SetOnInvokeBehavior && InvokeButton is { Interactable: true })
        {
            _holdTimeCounter += dt;
            if (_holdTimeCounter >= _currentHoldInvokeFrequency)
            {
                _holdTimeCounter = 0f;
                // With the defaults the waits run 0.3, 0.28, 0.26 and so on, reaching the 0.1
                // floor after ten repeats.
                _currentHoldInvokeFrequency = MathF.Max(InvokeMinFrequency, _currentHoldInvokeFrequency - InvokeAcceleration);
                InvokeButton.Press();
            }
        }
    }

    protected override void Update() => Step(World.Time.DeltaTime);
}
