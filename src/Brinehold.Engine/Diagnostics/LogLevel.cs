namespace Brinehold.Engine;

/// <summary>Severity of a log line, lowest first.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
