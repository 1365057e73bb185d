/*
 * Checks how Engine.Input turns pointer and contact input into touches with a phase, a position
 * and a movement. One test queues mouse actions and steps the host; the other calls UpdateTouches
 * directly with contacts it edits in place.
 */
using System.Numerics;

namespace Blushbox.Engine.Tests.Input;

public class TouchTests
{
    [Fact]
    public void The_mouse_is_the_first_touch_through_every_phase()
    {
        using var host = new HeadlessHost();
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        host.Pointer.Press(10, 20);
        host.Pointer.Move(10, 20);
        host.Pointer.Move(16, 28);
        host.Pointer.Release();
        // The four queued actions play one to a step, and the fifth step must add no touch.
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.AddRange(Engine.Input.Touches.Select(t => (t.Phase, t.Position, t.DeltaPosition)));
        }
        // Moving to the same point gives Stationary, and (16, 28) less (10, 20) gives the movement
        // (6, 8).
        Assert.Equal(
            [(TouchPhase.Began, new Vector2(10, 20), Vector2.Zero), (TouchPhase.Stationary, new Vector2(10, 20), Vector2.Zero),
             (TouchPhase.Moved, new Vector2(16, 28), new Vector2(6, 8)), (TouchPhase.Ended, new Vector2(16, 28), Vector2.Zero)],
            seen);
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void Average_movement_counts_fingers_that_are_down_and_cancel_ends_them()
    {
        using var host = new HeadlessHost();
        var contacts = new List<Engine.Input.Contact> { new(0, new Vector2(0, 0)), new(1, new Vector2(100, 0)) };
        Engine.Input.UpdateTouches(contacts, 1 / 60f);
        contacts[0] = new(0, new Vector2(10, 0));
        contacts[1] = new(1, new Vector2(130, 4));
        Engine.Input.UpdateTouches(contacts, 1 / 60f);
        // The movements (10, 0) and (30, 4) average to (20, 2).
        Assert.Equal(new Vector2(20, 2), Engine.Input.AverageTouchDelta());
        Assert.Equal(Vector2.Zero, Engine.Input.AverageTouchDelta(requiredFingers: 3));

        Engine.Input.CancelTouches();
        // The contacts are still listed, yet this update reports them as cancelled, not as moved
        // or begun again.
        Engine.Input.UpdateTouches(contacts, 1 / 60f);
        // Both fingers that were down end as cancelled, at the places they were last seen.
        Assert.Equal([(0, TouchPhase.Canceled, new Vector2(10, 0)), (1, TouchPhase.Canceled, new Vector2(130, 4))],
            Engine.Input.Touches.Select(t => (t.FingerId, t.Phase, t.Position)));
        Assert.Equal(Vector2.Zero, Engine.Input.AverageTouchDelta());
    }
}
