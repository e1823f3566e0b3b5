/*
 * Names the chapter calls and carries their data; completed chapters travel as bare ids, without
 * completion times.
 */
namespace Quest.View.Chapter.Rpc;

public static class ChapterRpc
{
    public const string GetChapters = "getChapters";
    public const string CompleteChapter = "completeChapter";
}

public record CompleteChapterArgs(long ChapterId);

public record GetChaptersResponse(IReadOnlyList<long>? CompletedChapters);
