namespace Brinehold.Core;

/// <summary>Turns the template keys of a location definition into scene templates.</summary>
public interface ISceneryTemplateSource
{
    /// <summary>The template for <paramref name="key"/>, or none.</summary>
    GameObject? FindTemplate(string key);
}
