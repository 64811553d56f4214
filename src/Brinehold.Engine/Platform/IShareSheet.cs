namespace Brinehold.Engine;

/// <summary>The system's share sheet for a plain text.</summary>
public interface IShareSheet
{
    /// <summary>Offers <paramref name="text"/> for sharing under <paramref name="subject"/>; throws when the platform fails.</summary>
    void Share(string subject, string text);
}
