/*
 * Serves scenery templates from a dictionary that tests fill; an unknown key gives null.
 */
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Core.StandIns;

public sealed class TemplateLibrary : ISceneryTemplateSource
{
    public readonly Dictionary<string, GameObject> Templates = new();

    public GameObject? FindTemplate(string key) => Templates.GetValueOrDefault(key);
}
