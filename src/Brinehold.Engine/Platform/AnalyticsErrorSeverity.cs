namespace Brinehold.Engine;

/// <summary>How serious a reported error event is.</summary>
public enum AnalyticsErrorSeverity
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Critical = 4,
}
