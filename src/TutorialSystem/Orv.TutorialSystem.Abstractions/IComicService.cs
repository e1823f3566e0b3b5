namespace Orv.TutorialSystem.Abstractions;

public interface IComicService
{
    void ShowComic(string id);
    event Action? ComicShown;
}
