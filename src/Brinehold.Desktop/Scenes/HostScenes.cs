using System.Reflection;
using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The host's own test and gallery scenes: every type of this assembly with a public static
/// <c>Register(SceneRegistry)</c> is one, so adding a scene needs no line in the host. Their names
/// must differ from the game's own scenes ("Menu", "Gameplay").
/// </summary>
internal static class HostScenes
{
    public static void RegisterAll(SceneRegistry scenes)
    {
        var registrations = typeof(HostScenes).Assembly.GetTypes()
            .Select(t => t.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(SceneRegistry)]))
            .Where(m => m is not null && m.ReturnType == typeof(void))
            .OrderBy(m => m!.DeclaringType!.FullName, StringComparer.Ordinal);
        foreach (var register in registrations) register!.Invoke(null, [scenes]);
    }
}
