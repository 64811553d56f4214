/*
 * Checks the static tutorial bus on its own, without any runner. Signals raised on it go to
 * subscribers at once, and some kinds are also latched, keeping their latest value until it is
 * consumed or cleared. The bus also holds the aim assist settings and a one-shot forced
 * interception flag. The constructor subscribes a list that records each signal, after the field
 * initialisers have created the engine.
 */
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;

namespace Brinehold.Game.Tests.UI.Tutorial;

public sealed class TutorialRuntimeTests : IDisposable
{
    private readonly Brinehold.Testing.TestEngine _engine = GameTest.Engine();
    private readonly List<TutorialSignalData> _raised = new();

    public TutorialRuntimeTests() => TutorialRuntime.SignalRaised += _raised.Add;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void NoneIsIgnoredAndOnlyLatchedKindsAreKeptUntilConsumed()
    {
        TutorialRuntime.Raise(TutorialSignal.None, 5);
        // None reaches no subscriber and cannot be consumed, so a step with no signal set is not
        // triggered by accident.
        Assert.Empty(_raised);
        Assert.False(TutorialRuntime.TryConsumeLatchedSignal(TutorialSignal.None, false, 0));

        TutorialRuntime.Raise(TutorialSignal.ShotAccepted, 0);
        TutorialRuntime.Raise(TutorialSignal.DayStarted, 3);
        // A second raise of a latched kind replaces the stored value instead of queueing behind
        // it, although subscribers hear both.
        TutorialRuntime.Raise(TutorialSignal.DayStarted, 4);
        Assert.Equal(new[] { new TutorialSignalData(TutorialSignal.ShotAccepted, 0), new(TutorialSignal.DayStarted, 3), new(TutorialSignal.DayStarted, 4) },
            _raised.ToArray());
        // ShotAccepted was delivered to subscribers but is not a latched kind, so nothing is left
        // to consume.
        Assert.False(TutorialRuntime.TryConsumeLatchedSignal(TutorialSignal.ShotAccepted, false, 0));

        // The latch now holds 4. Asking for 3 fails and must leave it in place, asking for 4 takes
        // it, and then even a request for any value finds nothing.
        Assert.False(TutorialRuntime.TryConsumeLatchedSignal(TutorialSignal.DayStarted, true, 3));
        Assert.True(TutorialRuntime.TryConsumeLatchedSignal(TutorialSignal.DayStarted, true, 4));
        Assert.False(TutorialRuntime.TryConsumeLatchedSignal(TutorialSignal.DayStarted, false, 0));
    }

    [Theory]
    [InlineData(TutorialSignal.MenuReady, false)]
    [InlineData(TutorialSignal.HostileDestroyed, false)]
    [InlineData(TutorialSignal.WeaponUnlocked, true)]
    [InlineData(TutorialSignal.WeaponSelected, false)]
    [InlineData(TutorialSignal.CardEquipped, true)]
    [InlineData(TutorialSignal.ChestClosed, true)]
    [InlineData(TutorialSignal.DroneDeployed, false)]
    [InlineData(TutorialSignal.ShopOpened, true)]
    [InlineData(TutorialSignal.MissileIntercepted, false)]
    [InlineData(TutorialSignal.HostileShipSpawned, true)]
    [InlineData(TutorialSignal.WeaponAmmoDepleted, true)]
    [InlineData(TutorialSignal.DayObjectiveStarted, true)]
    [InlineData(TutorialSignal.HostileReachedMapCenter, true)]
    [InlineData(TutorialSignal.HostileShipPassed, true)]
    [InlineData(TutorialSignal.LossStreakReached, true)]
    [InlineData((TutorialSignal)20, false)]
    public void EachKindLatchesAsItsMaskSays(TutorialSignal signal, bool latched)
    {
        TutorialRuntime.Raise(signal, 9);
        // Matching on 9 also confirms that the latch stores the raised value and not just the
        // kind.
        Assert.Equal(latched, TutorialRuntime.TryConsumeLatchedSignal(signal, true, 9));
    }

    [Fact]
    public void AClearedKindIsGoneAndAFailingSubscriberDoesNotStopTheOthers()
    {
        using var log = Brinehold.Testing.LogCapture.Start().ExpectError("SignalRaised handler failed");
        // The recorder is taken off and added again behind the throwing handler. Left in front, it
        // would get the signal even if the exception stopped the rest. Removal works with a new
        // method group because delegates with the same target and method compare equal.
        TutorialRuntime.SignalRaised -= _raised.Add;
        TutorialRuntime.SignalRaised += _ => throw new InvalidOperationException("step broke");
        TutorialRuntime.SignalRaised += _raised.Add;
        TutorialRuntime.Raise(TutorialSignal.HostileShipPassed, 0);
        Assert.Single(_raised);
        TutorialRuntime.ClearLatchedSignal(TutorialSignal.HostileShipPassed);
        Assert.False(TutorialRuntime.TryConsumeLatchedSignal(TutorialSignal.HostileShipPassed, false, 0));
    }

    [Fact]
    public void AimAssistSettingsKeepAUsableRadiusAndClearingKeepsTheTuning()
    {
        // The radius never drops below one pixel: both 0 and -40 give 1, while 120 is kept as it
        // is.
        TutorialRuntime.SetAimAssist(true, 0f, false, false, null);
        Assert.Equal(1f, TutorialRuntime.AimAssistRadiusPixels);
        TutorialRuntime.SetAimAssist(true, -40f, false, false, null);
        Assert.Equal(1f, TutorialRuntime.AimAssistRadiusPixels);
        TutorialRuntime.SetAimAssist(true, 120f, false, false, null);
        // Clearing only switches the assist off; the radius and both flags keep their last values.
        TutorialRuntime.ClearAimAssist();
        Assert.False(TutorialRuntime.AimAssistEnabled);
        Assert.Equal((120f, false, false), (TutorialRuntime.AimAssistRadiusPixels, TutorialRuntime.AimAssistHostileOnly, TutorialRuntime.GuaranteeAimAssistTarget));
        Assert.False(TutorialRuntime.TryGetAimAssistTarget(null, default, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void TheForcedInterceptionIsConsumedOnce()
    {
        // The flag starts unarmed, one arming is good for one interception, and clearing disarms
        // it before use.
        Assert.False(TutorialRuntime.ConsumeForcedMissileIntercept());
        TutorialRuntime.ArmForcedMissileIntercept();
        Assert.True(TutorialRuntime.ConsumeForcedMissileIntercept());
        Assert.False(TutorialRuntime.ConsumeForcedMissileIntercept());
        TutorialRuntime.ArmForcedMissileIntercept();
        TutorialRuntime.ClearForcedMissileIntercept();
        Assert.False(TutorialRuntime.ConsumeForcedMissileIntercept());
    }
}
