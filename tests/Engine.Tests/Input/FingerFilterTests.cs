/*
 * Feeds hand-made contacts into Engine.Input and checks which fingers a FingerFilter gives and how
 * far they moved on average. Frame plays one input frame, and the filter then reads the touches
 * from that shared static input. A last test covers the wheel of the headless pointer.
 */
using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.Input;

public class FingerFilterTests
{
    private static readonly List<Engine.Input.Contact> Contacts = new();

    /// <summary>
    /// The arguments list all the fingers down in this frame. An id left out has lifted, and one
    /// that stays is the same finger, moved to its new place.
    /// </summary>
    private static void Frame(params (int Id, float X, float Y)[] down)
    {
        Contacts.Clear();
        foreach (var (id, x, y) in down) Contacts.Add(new(id, new Vector2(x, y)));
        Engine.Input.UpdateTouches(Contacts, 1 / 60f);
    }

    [Fact]
    public void Every_finger_down_is_averaged_and_too_few_fingers_give_nothing()
    {
        using var host = new HeadlessHost();
        var one = new FingerFilter();
        var two = new FingerFilter(requiredFingerCount: 2);

        Frame((0, 0, 0));
        // A finger just down counts, without movement.
        Assert.Single(one.UpdateAndGetFingers());
        Frame((0, 12, 2));
        Assert.Equal(new Vector2(12, 2), FingerFilter.GetScreenDelta(one.UpdateAndGetFingers()));
        // One finger is down but two are required, so the result is empty, not the one finger.
        Assert.Empty(two.UpdateAndGetFingers());

        Frame((0, 12, 2), (1, 50, 50));
        Frame((0, 22, 2), (1, 80, 54));
        // Finger 0 moved (10, 0) and finger 1 moved (30, 4), which averages to (20, 2).
        Assert.Equal(new Vector2(20, 2), FingerFilter.GetScreenDelta(two.UpdateAndGetFingers()));

        // Lifted fingers end this frame and no longer count.
        Frame();
        Assert.Empty(one.UpdateAndGetFingers());
        Assert.Equal(Vector2.Zero, FingerFilter.GetScreenDelta(one.UpdateAndGetFingers()));
    }

    [Fact]
    public void Fingers_handed_over_are_the_only_ones_used_until_they_lift()
    {
        using var host = new HeadlessHost();
        var filter = new FingerFilter();
        Frame((0, 0, 0), (1, 100, 0));
        filter.AddFinger(1);
        Frame((0, 40, 0), (1, 106, 0));
        Assert.Equal([1], filter.UpdateAndGetFingers().Select(f => f.FingerId));
        // Only finger 1's 6 counts; with finger 0's 40 the average would be 23.
        Assert.Equal(new Vector2(6, 0), FingerFilter.GetScreenDelta(filter.UpdateAndGetFingers()));

        // Finger 1 lifts: nothing is used, and a later finger 1 is a new finger the filter was not given.
        Frame((0, 40, 0));
        // Finger 0 is still down, yet the filter does not fall back to it.
        Assert.Empty(filter.UpdateAndGetFingers());
        Frame((0, 40, 0), (1, 0, 0));
        Assert.Empty(filter.UpdateAndGetFingers());

        // Clearing the handed-over fingers returns the filter to using all that are down.
        filter.RemoveAllFingers();
        Assert.Equal([0, 1], filter.UpdateAndGetFingers().Select(f => f.FingerId));
    }

    [Fact]
    public void A_required_control_must_be_held()
    {
        using var host = new HeadlessHost();
        var button = new SceneObject("Handle").AddComponent<Button>();
        var filter = new FingerFilter(requiredSelectable: button);
        host.Step();
        Frame((0, 0, 0));
        Assert.Empty(filter.UpdateAndGetFingers());
        button.OnPointerDown(new PointerEventData());
        // No new frame runs between these calls: the filter looks at the button's held state each
        // time it is asked.
        Assert.Single(filter.UpdateAndGetFingers());
        button.OnPointerUp(new PointerEventData());
        Assert.Empty(filter.UpdateAndGetFingers());
    }

    [Fact]
    public void The_headless_pointer_turns_the_wheel_for_one_frame()
    {
        using var host = new HeadlessHost();
        host.Pointer.Scroll(-1);
        host.Step();
        Assert.Equal(-1f, Engine.Input.MouseScrollDelta);
        host.Step();
        Assert.Equal(0f, Engine.Input.MouseScrollDelta);
    }
}
