using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;

namespace Blushbox.Game.Tests.Dressroom;

/// <summary>The room's round shapes may be drawn on a worker before the room is built; the room must not tell.</summary>
public sealed class RoomShapesTests
{
    private static readonly Func<Sprite>[] Shapes = [() => RoomShapes.ScoreFace, () => RoomShapes.Swatch, () => RoomShapes.Picked];

    private static byte[][] Take() => Shapes.Select(s => (byte[])((Texture2D)s().Texture).Pixels.Clone()).ToArray();

    [Fact]
    public void Shapes_drawn_ahead_before_a_host_starts_are_kept_for_it_and_are_the_shapes_drawn_on_the_spot()
    {
        byte[][] onTheSpot;
        using (new ScreenHost()) onTheSpot = Take();
        // Starting a host lets the last one's shapes go, as a new process has none.
        using (new ScreenHost()) { }

        // The window's game reads ahead before its host starts: starting the host must not throw the drawings away.
        var drawing = RoomShapes.DrawAhead();
        Assert.True(SpinWait.SpinUntil(() => drawing.IsCompleted, TimeSpan.FromSeconds(30)), "the shapes were not drawn");
        using (new ScreenHost())
        {
            Assert.Equal(3, RoomShapes.WaitingToBeTaken);
            var ahead = Take();
            Assert.Equal(0, RoomShapes.WaitingToBeTaken);
            for (var i = 0; i < Shapes.Length; i++) Assert.Equal(onTheSpot[i], ahead[i]);
        }

        // Taken shapes belong to the host that took them: the next one draws its own.
        using (new ScreenHost())
        {
            Assert.Equal(0, RoomShapes.WaitingToBeTaken);
            Assert.Equal(onTheSpot[0], Take()[0]);
        }
    }
}
