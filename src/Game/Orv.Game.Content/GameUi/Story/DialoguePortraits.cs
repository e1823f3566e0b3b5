using Orv.Content.GameUi.Portraits;
using Orv.Content.ModelKit;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.Content.GameUi.Story;
using Orv.Game.Content.GameUi.Story;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Story;

/// <summary>
/// The dialogue speakers' portraits: each portrait name of the "dialogueActor" table is a figure of the model kit,
/// head and shoulders, drawn by the people studio and held while a dialogue shows it.
/// </summary>
public sealed class DialoguePortraits(World world) : IDialoguePortraits
{
    public const string Player = "portrait_player";
    public const string Rival = "portrait_rival";
    public const string Gangster = "portrait_gangster";
    public const string Resident = "portrait_resident";
    public const string Bartender = "portrait_bartender";

    private static readonly Dictionary<string, PersonPicture> Pictures = new(StringComparer.Ordinal)
    {
        [Player] = new PersonPicture("dialogue player", StreetPeople.Player, PersonFraming.Bust),
        [Rival] = new PersonPicture("dialogue rival", StreetPeople.GangBoss, PersonFraming.Bust),
        [Gangster] = new PersonPicture("dialogue gangster", StreetPeople.GangMember(heavy: true), PersonFraming.Bust),
        [Resident] = new PersonPicture("dialogue resident", StreetPeople.Resident(1), PersonFraming.Bust),
        [Bartender] = new PersonPicture("dialogue bartender", StreetPeople.Resident(3), PersonFraming.Bust),
    };

    /// <summary>The portrait names there are pictures for.</summary>
    public static IReadOnlyCollection<string> Names => Pictures.Keys;

    /// <summary>How the picture of a portrait name frames its person.</summary>
    public static PersonFraming Framing(string iconPersonName) => Pictures[iconPersonName].Framing;

    public string? Show(string iconPersonName) =>
        iconPersonName != null && Pictures.TryGetValue(iconPersonName, out var picture) ? PeoplePortraitStudio.Of(world).Show(picture) : null;

    public void Release(string iconPersonName)
    {
        if (iconPersonName != null && Pictures.TryGetValue(iconPersonName, out var picture)) PeoplePortraitStudio.Of(world).Release(picture);
    }
}
