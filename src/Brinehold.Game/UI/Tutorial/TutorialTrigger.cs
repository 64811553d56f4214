namespace Brinehold.UI.Tutorial;

/// <summary>
/// Starts a scene's tutorial runner from the scene: on demand, or each time its object is switched
/// on, at most once per switch-on unless told otherwise, from the start (resuming the step a
/// restart interrupted) or from a named step.
/// </summary>
public sealed class TutorialTrigger : Behaviour
{
    public const string MissingManagerWarning = "TutorialTrigger could not find a TutorialManager.";

    public TutorialManager? manager;
    public string stepId = "";
    public bool triggerOnEnable;
    public bool startFromStepId;
    public bool onlyOncePerEnable = true;

    private bool _triggeredThisEnable;

    public bool TriggeredThisEnable => _triggeredThisEnable;

    protected override void OnEnable()
    {
        _triggeredThisEnable = false;
        if (triggerOnEnable) Trigger();
    }

    public void Trigger()
    {
        if (onlyOncePerEnable && _triggeredThisEnable) return;
        _triggeredThisEnable = true;
        if (!IsAlive(manager)) manager = FindFirstObjectByType<TutorialManager>();
        if (manager is null)
        {
            Log.Warning(MissingManagerWarning);
            return;
        }
        if (startFromStepId) manager.StartTutorialAtStepId(stepId);
        else manager.StartTutorial();
    }

    public void Advance()
    {
        if (IsAlive(manager)) manager!.AdvanceCurrentStep();
    }

    public void Stop()
    {
        if (IsAlive(manager)) manager!.StopTutorial();
    }

    public void ResetProgress()
    {
        if (IsAlive(manager)) manager!.ResetTutorialProgress();
    }
}
