using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.GameUi.Portraits;

/// <summary>
/// A studio camera taking one picture: it draws its set into its texture for a couple of frames, then goes off and
/// puts the set away, so nothing of the studio is drawn while the picture is only shown.
/// </summary>
internal sealed class PictureShot(Camera camera, RenderTexture texture)
{
    /// <summary>Frames a new picture is drawn for before the camera goes off.</summary>
    public const int DrawFrames = 2;
    /// <summary>Without a drawing host (headless) the camera goes off after this many frames.</summary>
    private const int UndrawnFramesBeforeOff = 4;

    private int _liveFrames;
    private long _drawnAtStart;

    public Camera Camera { get; } = camera;
    public RenderTexture Texture { get; } = texture;
    /// <summary>What the camera films; put away while it does not.</summary>
    public SceneObject? Set { get; set; }
    /// <summary>The camera is drawing the picture now.</summary>
    public bool Drawing => Camera.Enabled;
    /// <summary>The texture holds the whole picture of the set.</summary>
    public bool Drawn { get; set; }

    /// <summary>Starts drawing the picture afresh.</summary>
    public void Take()
    {
        Set?.SetActive(true);
        Camera.Enabled = true;
        _liveFrames = 0;
        _drawnAtStart = Texture.DrawnFrames;
    }

    /// <summary>Once per frame: when the picture's frames are drawn the camera goes off.</summary>
    public void Advance()
    {
        if (!Drawing)
            return;
        _liveFrames++;
        var drawn = Texture.DrawnFrames - _drawnAtStart;
        if (drawn >= DrawFrames || (drawn == 0 && _liveFrames >= UndrawnFramesBeforeOff))
        {
            Stop();
            Drawn = true;
        }
    }

    /// <summary>Stops drawing; the set leaves the render lists of every camera.</summary>
    public void Stop()
    {
        Camera.Enabled = false;
        if (Set is { IsDestroyed: false })
            Set.SetActive(false);
    }
}
