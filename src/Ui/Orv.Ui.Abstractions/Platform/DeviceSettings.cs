namespace Orv.Ui.Platform;

/// <summary>The vibration switch of the device settings (stored under "Vibro").</summary>
public interface IVibrationSettings
{
    bool IsVibrationActive { get; }
    void SetVibrationStatus(bool isActive);
}
