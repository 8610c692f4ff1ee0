/*
 * Pins down how the state machine moves between named states: by name, by stepping either way, and
 * by disabling the active state and moving on. A helper builds the machine and records the active
 * name at each notification, so tests can check both the move and whether listeners were told.
 * Keys count from zero in the order the states are given. Disabled states are refused by name and
 * skipped by stepping, and a move that fails leaves the active state as it was and notifies
 * nobody.
 */
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Tests.Navigation;

public class QorStateManagerTests
{
    private static (QorStateManager machine, List<string> raised) Machine(params string[] names)
    {
        var machine = new QorStateManager(names);
        var raised = new List<string>();
        // The name is read inside the handler, so the recorded list also shows that the new state
        // is already active when listeners are called.
        machine.onStateChanged += () => raised.Add(machine.getActiveState()!.name);
        return (machine, raised);
    }

    [Fact]
    public void NewMachineHasFirstStateActiveWithoutNotificationOrLastState()
    {
        var (machine, raised) = Machine("A", "B", "C");
        Assert.Equal("A", machine.getActiveState()!.name);
        Assert.Null(machine.getLastActiveState());
        Assert.Empty(raised);
    }

    [Fact]
    public void ChangingToTheActiveStateIsAChangeLikeAnyOther()
    {
        var (machine, raised) = Machine("A", "B", "C");
        Assert.True(machine.changeState("B"));
        Assert.Equal(("B", "A"), (machine.getActiveState()!.name, machine.getLastActiveState()!.name));
        Assert.True(machine.changeState("B"));
        // Moving from B to B shifts B into the last state as well, so A is forgotten and both
        // getters return one object.
        Assert.Same(machine.getActiveState(), machine.getLastActiveState());
        Assert.Equal(["B", "B"], raised);
    }

    [Fact]
    public void StateObjectsGivenToTheMachineAreTheOnesItHolds()
    {
        var b = new QorState("B");
        var machine = new QorStateManager([new QorState("A"), b]);
        machine.changeState("B");
        Assert.Same(b, machine.getActiveState());
        Assert.Equal(1, machine.getKeyValuePairFromName("B")!.Value.Key);
    }

    [Fact]
    public void SteppingSkipsDisabledStatesAndWrapsBothWays()
    {
        var (machine, raised) = Machine("A", "B", "C");
        machine.DisableState("B", true);
        // Starting at A with B disabled, forward gives C, forward again wraps to A, and back wraps
        // to C.
        Assert.Equal("C", machine.NextState()!.name);
        Assert.Equal("A", machine.NextState()!.name);
        Assert.Equal("C", machine.PreviousState()!.name);
        Assert.Equal("A", machine.getLastActiveState()!.name);
        Assert.Equal(["C", "A", "C"], raised);
    }

    [Fact]
    public void DisableStateByNameOrKeyTouchesOnlyThatState()
    {
        var (machine, _) = Machine("A", "B", "C");
        machine.DisableState("B", true);
        // The number is a key: 2 is C, and 7 matches no state, which is ignored without an
        // exception.
        machine.DisableState(2, true);
        machine.DisableState(7, true);
        Assert.Equal([false, true, true], machine.States.Select(s => s.disabled));
        machine.DisableState("C", false);
        Assert.Equal([false, true, false], machine.States.Select(s => s.disabled));
    }

    [Fact]
    public void ChangingToADisabledStateFailsWithoutNotification()
    {
        var (machine, raised) = Machine("A", "B");
        machine.DisableState("B", true);
        Assert.False(machine.changeState("B"));
        Assert.Equal("A", machine.getActiveState()!.name);
        Assert.Empty(raised);
    }

    [Fact]
    public void UnknownNameIsLoggedAndChangesNothing()
    {
        var (machine, raised) = Machine("A", "B");
        using var log = Log.Capture();
        Assert.False(machine.changeState("Nope"));
        Assert.Equal("A", machine.getActiveState()!.name);
        Assert.Empty(raised);
        Assert.True(log.Contains("'Nope'"));
    }

    [Fact]
    public void DisablingTheLastStateGoesToTheFirstEnabledFromKeyZero()
    {
        var (machine, _) = Machine("A", "B", "C");
        machine.DisableState("A", true);
        machine.changeState("C");
        // C has the highest key, so the search starts again at 0, passes over the disabled A and
        // takes B.
        Assert.Equal("B", machine.DisableActiveStateAndGoToNext()!.name);
        Assert.True(machine.getKeyValuePairFromName("C")!.Value.Value.disabled);
    }

    [Theory]
    [InlineData("next")]
    [InlineData("previous")]
    [InlineData("disable")]
    public void WithEveryStateDisabledSteppingLeavesTheActiveState(string step)
    {
        var (machine, raised) = Machine("A", "B", "C");
        machine.changeState("B");
        // The move to B was a real change; clearing it leaves only what the step itself raises.
        raised.Clear();
        machine.DisableState("A", true);
        machine.DisableState("C", true);
        // In the disable case B must still be enabled here, because the call under test disables
        // it. It then finds nowhere to go, so B stays active although disabled.
        if (step != "disable") machine.DisableState("B", true);
        var result = step switch
        {
            "next" => machine.NextState(),
            "previous" => machine.PreviousState(),
            _ => machine.DisableActiveStateAndGoToNext(),
        };
        Assert.Equal("B", result!.name);
        Assert.Same(result, machine.getActiveState());
        Assert.True(result.disabled);
        Assert.Equal("A", machine.getLastActiveState()!.name);
        Assert.Empty(raised);
    }

    [Fact]
    public void EmptyMachineHasNoActiveStateAndStepsToNothing()
    {
        var machine = new QorStateManager();
        Assert.Null(machine.getActiveState());
        Assert.Null(machine.NextState());
        machine.AddState("A");
        Assert.True(machine.changeState("A"));
        // Had AddState made A active, this change would have left A as the last state too; null
        // shows that nothing was active before it.
        Assert.Null(machine.getLastActiveState());
    }
}
