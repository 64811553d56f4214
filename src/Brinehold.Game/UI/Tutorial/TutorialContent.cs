using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brinehold.UI.Tutorial;

/// <summary>
/// The authored step lists of the scenes (assets/content/tutorial.json). A step names its target
/// by path ("a/b/c") below the scene's root, or by object name anywhere below it; targets are
/// resolved once, when the list is built for a scene, and a missing one is reported by name. A step
/// that speaks of the place being defended gives "locationMessages": its text per location id.
/// </summary>
public static class TutorialContent
{
    public const string FileName = "tutorial.json";
    public const string MenuList = "menu";
    public const string GameplayList = "gameplay";

    private static readonly Dictionary<string, FieldInfo> s_fields = typeof(TutorialStep)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>A step as authored, with the name or path of its target.</summary>
    public sealed record AuthoredStep(TutorialStep Step, string TargetPath);

    public static string? DefaultPath()
    {
        var root = ContentLoader.FindContentRoot();
        return root is null ? null : Path.Combine(root, FileName);
    }

    /// <summary>The authored list called <paramref name="listName"/>; empty (with a warning) when the file or list is missing or bad.</summary>
    public static List<AuthoredStep> Load(string listName, string? path = null)
    {
        path ??= DefaultPath();
        var result = new List<AuthoredStep>();
        if (path is null || !File.Exists(path))
        {
            Log.Warning("[Tutorial] The step lists were not found (" + FileName + "); the scene has no tutorial.");
            return result;
        }
        try
        {
            var doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc?[listName] is not JsonArray list)
            {
                Log.Warning("[Tutorial] " + FileName + " has no list '" + listName + "'.");
                return result;
            }
            foreach (var node in list)
                if (node is JsonObject o) result.Add(Read(o));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            Log.Warning("[Tutorial] " + FileName + " could not be read: " + e.Message);
            result.Clear();
        }
        return result;
    }

    private static AuthoredStep Read(JsonObject o)
    {
        var step = new TutorialStep();
        string target = "";
        foreach (var (key, value) in o)
        {
            if (value is null) continue;
            if (string.Equals(key, "target", StringComparison.OrdinalIgnoreCase))
            {
                target = value.GetValue<string>();
                continue;
            }
            if (string.Equals(key, nameof(TutorialStep.LocationMessages), StringComparison.OrdinalIgnoreCase))
            {
                if (value is JsonObject byLocation)
                    step.LocationMessages = byLocation.Where(e => e.Value is not null)
                        .ToDictionary(e => e.Key, e => e.Value!.GetValue<string>(), StringComparer.Ordinal);
                else Log.Warning("[Tutorial] Step field '" + key + "' must map location ids to texts; it was ignored.");
                continue;
            }
            if (!s_fields.TryGetValue(key, out var field))
            {
                Log.Warning("[Tutorial] Unknown step field '" + key + "' was ignored.");
                continue;
            }
            var t = field.FieldType;
            object? v = t == typeof(string) ? value.GetValue<string>()
                : t == typeof(bool) ? value.GetValue<bool>()
                : t == typeof(int) ? value.GetValue<int>()
                : t == typeof(float) ? value.GetValue<float>()
                : t == typeof(Vector2) && value is JsonArray a && a.Count == 2 ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>())
                : t.IsEnum ? Enum.Parse(t, value.GetValue<string>(), ignoreCase: false)
                : null;
            if (v is null) Log.Warning("[Tutorial] Step field '" + key + "' has a value of the wrong kind.");
            else field.SetValue(step, v);
        }
        return new AuthoredStep(step, target);
    }

    /// <summary>Finds a target below <paramref name="root"/>: a path when it holds '/', else the first object of that name.</summary>
    public static RectTransform? FindTarget(Transform root, string targetPath)
    {
        if (string.IsNullOrWhiteSpace(targetPath)) return null;
        var t = targetPath.Contains('/') ? root.Find(targetPath) : root.FindDeep(targetPath);
        return t as RectTransform;
    }

    /// <summary>The steps with their targets resolved below any of <paramref name="roots"/>; the names of the missing ones.</summary>
    public static List<TutorialStep> Resolve(IReadOnlyList<AuthoredStep> authored, IReadOnlyList<Transform> roots, List<string>? missing = null)
    {
        var steps = new List<TutorialStep>(authored.Count);
        foreach (var a in authored)
        {
            if (a.TargetPath.Length > 0)
            {
                RectTransform? found = null;
                foreach (var r in roots)
                    if ((found = FindTarget(r, a.TargetPath)) is not null) break;
                a.Step.Target = found;
                if (found is null)
                {
                    Log.Warning("[Tutorial] Step '" + a.Step.Id + "' names the target '" + a.TargetPath + "', which is not in the scene.");
                    missing?.Add(a.Step.Id + ": " + a.TargetPath);
                }
            }
            steps.Add(a.Step);
        }
        return steps;
    }
}
