using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brinehold.UI.Comic;

/// <summary>
/// Reads the intro story from <c>story.json</c> in the content folder. A missing or unreadable
/// file, an unknown field or enum value, or a page without beats is reported with its place and
/// the story is left out (null), or the page skipped: the menu then opens without it.
/// </summary>
public static class ComicStoryContent
{
    public const string FileName = "story.json";


    /// <summary>The story of the game's own content folder, or null (with a warning) when there is none to play.</summary>
    public static ComicStoryDefinition? LoadDefault()
    {
        var root = ContentLoader.FindContentRoot();
        if (root is null) return null;
        var story = Load(Path.Combine(root, FileName), out var problems);
        foreach (var p in problems) Log.Warning("[Comic] " + p);
        return story;
    }

    /// <summary>Reads <paramref name="path"/>; every problem found goes to <paramref name="problems"/>.</summary>
    public static ComicStoryDefinition? Load(string path, out List<string> problems)
    {
        problems = [];
        if (!File.Exists(path))
        {
            problems.Add(FileName + ": the file is missing; the intro story is left out.");
            return null;
        }
        try
        {
            return Parse(File.ReadAllText(path), problems);
        }
        catch (IOException e)
        {
            problems.Add(FileName + ": cannot be read (" + e.Message + "); the intro story is left out.");
            return null;
        }
    }

    /// <summary>Parses the story's JSON text; pages without beats are dropped, a story without pages is null.</summary>
    public static ComicStoryDefinition? Parse(string json, List<string> problems)
    {
        ComicStoryDefinition? story;
        try
        {
            story = JsonSerializer.Deserialize(json, ComicStoryJsonContext.Default.ComicStoryDefinition);
        }
        catch (JsonException e)
        {
            problems.Add(FileName + $": {e.Message}; the intro story is left out.");
            return null;
        }
        if (story is null)
        {
            problems.Add(FileName + ": empty; the intro story is left out.");
            return null;
        }
        story.Pages ??= [];
        for (int i = story.Pages.Count - 1; i >= 0; i--)
        {
            var page = story.Pages[i];
            if (page?.Beats is { Count: > 0 })
            {
                CheckBeats(page, i, problems);
                continue;
            }
            problems.Add(FileName + $": page {i} ('{page?.Id}') has no beats and is left out.");
            story.Pages.RemoveAt(i);
        }
        if (story.Pages.Count == 0)
        {
            problems.Add(FileName + ": no page to show; the intro story is left out.");
            return null;
        }
        return story;
    }

    // Numbers are read for enum values too; one that names nothing falls back to the default, with a report.
    private static void CheckBeats(ComicPageDefinition page, int pageIndex, List<string> problems)
    {
        for (int b = 0; b < page.Beats.Count; b++)
        {
            var beat = page.Beats[b] ??= new ComicBeatDefinition();
            string at = FileName + $": page {pageIndex} beat {b}: ";
            if (!Enum.IsDefined(beat.Kind)) { problems.Add(at + $"unknown kind {beat.Kind}; a panel is used."); beat.Kind = ComicBeatKind.Panel; }
            if (!Enum.IsDefined(beat.Reveal)) { problems.Add(at + $"unknown reveal {beat.Reveal}; Pop is used."); beat.Reveal = ComicRevealType.Pop; }
            if (!Enum.IsDefined(beat.Direction)) { problems.Add(at + $"unknown direction {beat.Direction}; AlternateHorizontal is used."); beat.Direction = ComicRevealDirection.AlternateHorizontal; }
            if (!Enum.IsDefined(beat.Idle)) { problems.Add(at + $"unknown idle loop {beat.Idle}; none is used."); beat.Idle = ComicLoopAnimation.None; }
            if (!Enum.IsDefined(beat.Tail)) { problems.Add(at + $"unknown tail {beat.Tail}; none is used."); beat.Tail = ComicBubbleTail.None; }
        }
    }
}

/// <summary>The story's JSON reader, generated at build time so the first menu of a new save does not wait for reflection.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ComicStoryDefinition))]
internal sealed partial class ComicStoryJsonContext : JsonSerializerContext;
