/*
 * Drives a TutorialTrigger against real tutorial runners and checks when it starts, advances,
 * stops or resets them. The shared fixture supplies the game and its save, and Trigger builds the
 * component under test. The trigger's allowance of starts is tied to its object being enabled, so
 * the order of Trigger calls and SetActive switches matters in these tests.
 */
using Brinehold.Engine;
using Brinehold.Testing;
using Brinehold.UI.Tutorial;
using static Brinehold.Game.Tests.UI.Tutorial.TutorialRunnerFixture;

namespace Brinehold.Game.Tests.UI.Tutorial;

public sealed class TutorialTriggerTests : IDisposable
{
    private readonly TutorialRunnerFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static TutorialTrigger Trigger(TutorialManager? manager, Action<TutorialTrigger>? set = null)
    {
        var go = new GameObject("Trigger");
        // The object stays inactive while the fields are set, because enabling it may start the
        // tutorial at once and must see the final settings.
        go.SetActive(false);
        var t = go.AddComponent<TutorialTrigger>();
        t.manager = manager;
        set?.Invoke(t);
        go.SetActive(true);
        return t;
    }

    // A lesson that is never remembered, so every start that reaches it shows it again.
    private static TutorialStep Repeating(string id) => Step(id, s => s.PlayOnce = false);

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_trigger_starts_its_runner_once_per_switch_on_unless_told_otherwise(bool onlyOnce, bool secondStarts)
    {
        _f.StartGame();
        var m = Runner(Repeating("hello"));
        var t = Trigger(m, t => { t.triggerOnEnable = true; t.onlyOncePerEnable = onlyOnce; });
        Assert.Equal("hello", m.CurrentStepId);
        // The runner has a single step, so advancing past it ends the run.
        m.AdvanceCurrentStep();
        Assert.False(m.IsRunning);

        // This is the second start within one enable: refused when onlyOncePerEnable is set,
        // accepted otherwise.
        t.Trigger();
        Assert.Equal(secondStarts, m.IsRunning);
        m.StopTutorial();

        // Switching the object off and on renews the allowance, and triggerOnEnable starts the
        // lesson again without a Trigger call.
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        Assert.Equal("hello", m.CurrentStepId);
    }

    [Fact]
    public void Without_a_set_runner_it_finds_the_scenes_and_can_start_from_a_named_step()
    {
        _f.StartGame();
        var m = Runner(Repeating("first"), Repeating("second"));
        var t = Trigger(null, t => { t.startFromStepId = true; t.stepId = "second"; });
        Assert.False(m.IsRunning);
        Assert.False(t.TriggeredThisEnable);

        t.Trigger();
        Assert.Same(m, t.manager);
        Assert.Equal("second", m.CurrentStepId);
        // "second" is the last step, so one advance ends the run; starting at "first" would have
        // left it running.
        t.Advance();
        Assert.False(m.IsRunning);

        using var log = LogCapture.Start();
        // The start above used this enable's allowance, so the limit is lifted to let the next
        // call reach the step lookup.
        t.onlyOncePerEnable = false;
        t.stepId = "nowhere";
        t.Trigger();
        Assert.Contains(log.Warnings, w => w.Contains("Tutorial step not found: nowhere"));
        Assert.False(m.IsRunning);
    }

    [Fact]
    public void Without_any_runner_it_warns_and_its_other_actions_do_nothing()
    {
        using var log = LogCapture.Start();
        var t = Trigger(null, t => t.triggerOnEnable = true);
        Assert.Single(log.Warnings, w => w.Contains(TutorialTrigger.MissingManagerWarning));
        // The enable counts as triggered even though no runner was found to start.
        Assert.True(t.TriggeredThisEnable);
        t.Advance();
        t.Stop();
        t.ResetProgress();
    }

    [Fact]
    public void Stop_and_reset_reach_the_runner()
    {
        var save = _f.StartGame();
        var m = Runner(Step("only"));
        var t = Trigger(m);
        t.Trigger();
        Assert.True(m.IsRunning);
        t.Stop();
        Assert.False(m.IsRunning);
        // Restarting on the runner itself keeps this check independent of how many starts the
        // trigger allows per enable.
        m.StartTutorial();
        t.Advance();
        Assert.True(save.HasCompletedTutorialStep("only"));
        t.ResetProgress();
        Assert.False(save.HasCompletedTutorialStep("only"));
    }
}
