namespace Brinehold.Engine;

/// <summary>Whether a resource event reports an amount gained or spent.</summary>
public enum AnalyticsResourceFlow
{
    Source = 0,
    Sink = 1,
}
