namespace Brinehold.Gameplay;

/// <summary>The colour of a toast banner.</summary>
public enum ToastTone
{
    Info = 0,
    Success = 1,
    Warning = 2,
    Error = 3,
}
