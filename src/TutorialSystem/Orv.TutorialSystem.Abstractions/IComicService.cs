using Orv.Commons.Configs;

namespace Orv.TutorialSystem.Abstractions;

/// <summary>Shows comics full-screen; <see cref="ComicShown"/> tells the callers waiting on one that it is over.</summary>
public interface IComicService
{
    /// <summary>Raised when the comic window has closed (and when a comic could not be shown at all).</summary>
    event Action? ComicShown;
    /// <summary>Shows the comic of that id; the work goes on asynchronously.</summary>
    void ShowComic(string id);
    /// <summary>The id is in the "comic" table.</summary>
    bool HaveComic(string id);
}

/// <summary>One row of "comic": the content key of a comic's view template.</summary>
public sealed record ComicModel(string? Id, string? Prefab);

public static class ComicTables
{
    public const string DATA_MODEL_NAME = "comic";

    public static readonly ConfigTable<string, ComicModel> Comics = new ConfigTable<string, ComicModel>(DATA_MODEL_NAME)
        .Required("prefab", r => r.Prefab);

    public static IReadOnlyList<IConfigTable> All { get; } = [Comics];
}
