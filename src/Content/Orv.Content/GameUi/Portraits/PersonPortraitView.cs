using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Content.GameUi.Portraits;

/// <summary>
/// A person's picture in a window (the gang's boss, the one who trains at the gym, a resident in a slot): the
/// studio's drawing of the person while the window shows it, or the drawn figure while it does not.
/// </summary>
public sealed class PersonPortraitView : WindowPicture
{
    /// <summary>Shows the studio's texture.</summary>
    public Image? Portrait { get; set; }
    /// <summary>The drawn figure, shown while there is no picture.</summary>
    public SceneObject? Fallback { get; set; }
    /// <summary>Who the picture shows now; null for nobody.</summary>
    public Func<PersonPicture?>? Subject { get; set; }
    public PeoplePortraitStudio? Studio { get; set; }

    /// <summary>The person on show, or null.</summary>
    public PersonPicture? Shown { get; private set; }

    public override void Refresh()
    {
        var wanted = OnShow(out _) ? Subject?.Invoke() : null;
        if (wanted == Shown)
            return;
        Release();
        if (wanted == null)
            return;
        var studio = Studio ??= PeoplePortraitStudio.Of(World);
        var key = studio.Show(wanted);
        Shown = wanted;
        if (Portrait != null)
        {
            Portrait.SpriteKey = key;
            Portrait.Color = Color.White;
        }
        Fallback?.SetActive(false);
    }

    protected override void Release()
    {
        if (Shown is not { } shown)
            return;
        Shown = null;
        Studio?.Release(shown);
        if (Portrait != null)
            Portrait.Color = Color.Clear;
        Fallback?.SetActive(true);
    }
}
