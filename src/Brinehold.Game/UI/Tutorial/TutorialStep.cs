using Brinehold.Gameplay;

namespace Brinehold.UI.Tutorial;

/// <summary>How the player completes a step on screen.</summary>
public enum TutorialAdvanceMode
{
    GotItButton = 0,
    TargetButtonClick = 1,
    SpotlightAreaClick = 2,
    Manual = 3,
}

/// <summary>
/// One authored tutorial step: when it may be shown, what it shows, how it is completed and what
/// it does to the battle while it is on screen. The runner interprets it; it holds no logic.
/// </summary>
[Serializable]
public sealed class TutorialStep
{
    public string Id = "";
    public string SequenceId = "";
    public int MinimumDayNumber;
    public int MaximumDayNumber;
    public string PrerequisiteStepId = "";
    public float DelayBeforeShowingSeconds;
    public float AutoCompleteAfterSeconds;
    public bool RequireTargetWeaponUnlocked;
    public bool RequireSpecialDroneNeverUsed;
    public string Message = "";
    /// <summary>Messages for particular locations (by location id); <see cref="Message"/> everywhere else.</summary>
    public Dictionary<string, string>? LocationMessages;
    public bool PlayOnce = true;
    public TutorialAdvanceMode AdvanceMode = TutorialAdvanceMode.GotItButton;
    public TutorialSignal TriggerSignal = TutorialSignal.None;
    public bool MatchTriggerSignalValue;
    public int RequiredTriggerSignalValue;
    public TutorialSignal CompletionSignal = TutorialSignal.None;
    public bool MatchSignalValue;
    public int RequiredSignalValue;
    public bool AllowGameplayInput;
    public bool PauseGameplay;
    public bool RequireHostileAtMapCenter;
    public bool EnableAimAssist;
    public float AimAssistRadiusPixels = 260f;
    public bool AimAssistHostileOnly = true;
    public bool GuaranteeAimAssistTarget = true;
    public bool FollowFirstHostileShip;
    public Vector2 WorldTargetSpotlightSize = new(180f, 120f);
    public bool ForceNextMissileIntercept;
    public bool UseTypingEffect = true;
    public float CharactersPerSecond = 90f;
    public bool KeepBackgroundUndimmed;
    public bool UseSpecialDroneButtonTarget;
    public bool UseWeaponButtonTarget;
    public bool UseHealthUiTarget;
    public WeaponType TargetWeapon = WeaponType.Missile;
    public RectTransform? Target;
    public Vector2 SpotlightPadding = new(24f, 24f);
    public bool FollowTarget = true;
    public bool ShowTouchPointer = true;
    public Vector2 TouchOffset = new(0f, -90f);
    public float TouchRotation;
    public bool ShowDialog = true;
    public Vector2 DialogOffset;
    public bool ShowGotItButton = true;
    public Sprite? CharacterOverride;
    public AuthoredEvent OnShown = new();
    public AuthoredEvent OnCompleted = new();

    /// <summary>The message to show at <paramref name="locationId"/>: that location's own text when it has one, else <see cref="Message"/>.</summary>
    public string MessageAt(string? locationId) =>
        locationId is not null && LocationMessages is not null && LocationMessages.TryGetValue(locationId, out var m) && !string.IsNullOrWhiteSpace(m)
            ? m : Message ?? "";

    public bool HasTarget => Target is not null && EngineObject.IsAlive(Target) || FollowFirstHostileShip;
}
