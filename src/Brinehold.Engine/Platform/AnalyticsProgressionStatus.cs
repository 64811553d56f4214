namespace Brinehold.Engine;

/// <summary>The stage a progression event reports.</summary>
public enum AnalyticsProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
