using Qor.Engine;

namespace Qor.Navigation;

/// <summary>
/// An ordered set of named states, one of them active. Keys are 0, 1, 2, ... in the order of
/// addition. Every successful change raises <see cref="onStateChanged"/> once, after the active
/// state, its key and the last active state all have their new values; the first state is made
/// active at construction without a notification.
/// </summary>
public sealed class QorStateManager
{
    private QorState? _activeState;
    private QorState? _lastActiveState;
    private int _activeKey;
    private readonly SortedDictionary<int, QorState> _states = new();
    private int _index = -1;

    public event Action? onStateChanged;

    public QorStateManager(params string[] stts)
    {
        foreach (var s in stts) AddState(s);
        SetFirstActiveState();
    }

    public QorStateManager(IEnumerable<QorState> stts)
    {
        foreach (var s in stts) AddState(s);
        SetFirstActiveState();
    }

    public IReadOnlyCollection<QorState> States => _states.Values;

    public int ActiveKey => _activeKey;

    public void SetFirstActiveState()
    {
        if (_states.TryGetValue(0, out var first))
        {
            _activeKey = 0;
            _activeState = first;
        }
    }

    public void AddState(string str) => AddState(new QorState(str));

    public void AddState(QorState state)
    {
        _index++;
        _states[_index] = state;
    }

    /// <summary>
    /// Makes the first state with this exact name active. False when no state has the name
    /// (logged) or the state is disabled; in both cases nothing changes and nothing is raised.
    /// </summary>
    public bool changeState(string stateName)
    {
        var pair = getKeyValuePairFromName(stateName);
        if (pair == null)
        {
            Log.Warning($"QorStateManager: no state named '{stateName}'; the active state stays '{_activeState?.name}'");
            return false;
        }
        return SetActiveState(pair.Value.Key, pair.Value.Value);
    }

    public KeyValuePair<int, QorState>? getKeyValuePairFromName(string stateName)
    {
        foreach (var pair in _states)
            if (string.Equals(pair.Value.name, stateName, StringComparison.Ordinal))
                return pair;
        return null;
    }

    public bool SetActiveState(int key, QorState state)
    {
        if (state.disabled) return false;
        _lastActiveState = _activeState;
        _activeKey = key;
        _activeState = state;
        onStateChanged?.Invoke();
        return true;
    }

    public bool CheckIfStateIsDisabled(QorState state) => state.disabled;

    public void DisableState(string str, bool value)
    {
        foreach (var state in _states.Values)
            if (string.Equals(state.name, str, StringComparison.Ordinal))
                state.setDisabled(value);
    }

    public void DisableState(int key, bool value)
    {
        if (_states.TryGetValue(key, out var state)) state.setDisabled(value);
    }

    /// <summary>Disables the active state and steps forwards; with nothing left enabled it stays active (disabled).</summary>
    public QorState? DisableActiveStateAndGoToNext()
    {
        _activeState?.setDisabled(true);
        return NextState();
    }

    /// <summary>The next enabled state after the active one, wrapping round; the active state when none is enabled.</summary>
    public QorState? NextState() => Step(+1);

    /// <summary>The previous enabled state before the active one, wrapping round; the active state when none is enabled.</summary>
    public QorState? PreviousState() => Step(-1);

    public QorState? getActiveState() => _activeState;

    public QorState? getLastActiveState() => _lastActiveState;

    // Tries each key once at most (the active one last), so a machine with every state
    // disabled leaves the active state as it is instead of looping.
    private QorState? Step(int direction)
    {
        var count = _states.Count;
        if (count == 0) return _activeState;
        var key = _activeKey;
        for (var tries = 0; tries < count; tries++)
        {
            key = ((key + direction) % count + count) % count;
            if (SetActiveState(key, _states[key])) return _activeState;
        }
        return _activeState;
    }
}
