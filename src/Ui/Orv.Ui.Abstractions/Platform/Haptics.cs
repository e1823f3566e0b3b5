namespace Orv.Ui.Platform;

public enum VibrationType
{
    ButtonClick = 30,
}

public interface IVibrationService
{
    void PlayVibration(VibrationType type);
}
