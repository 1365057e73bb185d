using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine;

/// <summary>
/// Chooses the fingers a gesture follows this frame: every finger that is down (one just beginning counts, one
/// ending does not), or, once fingers have been handed over with <see cref="AddFinger"/>, only those until
/// <see cref="RemoveAllFingers"/>. The gesture
/// gets no finger at all while fewer than <see cref="RequiredFingerCount"/> are there, or while
/// <see cref="RequiredSelectable"/> is set and not held.
/// </summary>
public sealed class FingerFilter
{
    private readonly List<int> _manual = new();
    private readonly List<Touch> _fingers = new();
    private bool _byHand;

    public FingerFilter(int requiredFingerCount = 1, Selectable? requiredSelectable = null)
    {
        RequiredFingerCount = requiredFingerCount;
        RequiredSelectable = requiredSelectable;
    }

    /// <summary>The least number of fingers the gesture needs; 0 or less needs none.</summary>
    public int RequiredFingerCount { get; set; }

    /// <summary>A control that must be held down for the gesture to see any finger.</summary>
    public Selectable? RequiredSelectable { get; set; }

    /// <summary>Uses this finger (and the others added) instead of every finger, for as long as it stays down.</summary>
    public void AddFinger(int fingerId)
    {
        _byHand = true;
        if (!_manual.Contains(fingerId)) _manual.Add(fingerId);
    }

    public void RemoveFinger(int fingerId) => _manual.Remove(fingerId);

    /// <summary>Forgets the fingers added by hand; every finger counts again.</summary>
    public void RemoveAllFingers()
    {
        _manual.Clear();
        _byHand = false;
    }

    /// <summary>This frame's fingers; the list is reused by the next call.</summary>
    public IReadOnlyList<Touch> UpdateAndGetFingers()
    {
        _fingers.Clear();
        var byHand = _byHand;
        foreach (var t in Input.Touches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (byHand && !_manual.Contains(t.FingerId)) continue;
            _fingers.Add(t);
        }
        // A finger handed over is dropped once it has lifted, so a new one with the same id is not taken for it.
        if (byHand) _manual.RemoveAll(id => !_fingers.Exists(f => f.FingerId == id));

        if (RequiredSelectable != null && !(RequiredSelectable.IsPressed && RequiredSelectable.IsActiveAndEnabled)) _fingers.Clear();
        if (_fingers.Count < RequiredFingerCount) _fingers.Clear();
        return _fingers;
    }

    /// <summary>The fingers' average movement since the last frame, in screen pixels; zero without fingers.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<Touch> fingers)
    {
        if (fingers.Count == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        for (var i = 0; i < fingers.Count; i++) sum += fingers[i].DeltaPosition;
        return sum / fingers.Count;
    }
}
