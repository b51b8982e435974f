/*
 * Drives the two-finger tracker through sequences of touch lists, where each call stands for one
 * frame. The tracker remembers its slots in static state between calls, so results depend on the
 * calls before them and each test starts from a reset. Slots carry a finger's id, its start
 * position and its position in the previous call.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine.Input;

namespace Sandrift.Tests.Core;

public class TwoTouchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this reset runs before every one and Dispose
    /// runs after it.
    /// </summary>
    public TwoTouchTests() => Utilities.ResetTwoTouches();
    public void Dispose() => Utilities.ResetTwoTouches();

    static Touch T(int id, float x, float y, TouchPhase phase = TouchPhase.Moved) =>
        new() { fingerId = id, phase = phase, position = new Vector2(x, y) };

    static Utilities.TouchEntry[] Call(params Touch[] touches) => Utilities.GetTwoTouches(touches);

    [Fact]
    public void FirstFingerZeroFillsBothSlotsUntilItLifts()
    {
        // Straight after a reset, finger 0 matches both slots, so a single touch marks both as
        // used.
        var e = Call(T(0, 5, 5, TouchPhase.Began));
        Assert.True(e[0].used && e[1].used);
        e = Call(T(0, 6, 5));
        Assert.Equal(0, e[0].touch.fingerId);
        Assert.Equal(0, e[1].touch.fingerId);
        Assert.Equal(new Vector2(5, 5), e[1].oldPosition);
        e = Call(T(0, 6, 5, TouchPhase.Ended));
        Assert.False(e[0].used || e[1].used);
    }

    [Fact]
    public void FingersKeepTheirSlotsAndTheSecondMovesUpWhenTheFirstLifts()
    {
        Call(); // empties both slots (no finger 0 down)

        var e = Call(T(3, 10, 10, TouchPhase.Began));
        Assert.True(e[0].used);
        Assert.False(e[1].used);
        Assert.Equal(3, e[0].touch.fingerId);

        e = Call(T(3, 11, 10), T(4, 50, 50, TouchPhase.Began));
        Assert.Equal(3, e[0].touch.fingerId);
        Assert.Equal(4, e[1].touch.fingerId);
        Assert.Equal(new Vector2(50, 50), e[1].startPosition);

        // Second finger lifts: its slot frees, the first keeps its start and previous position.
        e = Call(T(3, 12, 10), T(4, 52, 50, TouchPhase.Ended));
        Assert.False(e[1].used);
        Assert.Equal(new Vector2(10, 10), e[0].startPosition);
        Assert.Equal(new Vector2(11, 10), e[0].oldPosition);

        // A new second finger, then the first lifts: the second moves into slot 0 with its start.
        Call(T(3, 12, 10), T(7, 80, 80, TouchPhase.Began));
        // The freed slot 0 must take over finger 7's own history; mixing in finger 3's old
        // position would show up as a jump from 12 to 82.
        e = Call(T(3, 12, 10, TouchPhase.Ended), T(7, 82, 80));
        Assert.Equal(7, e[0].touch.fingerId);
        Assert.Equal(new Vector2(80, 80), e[0].startPosition);
        Assert.Equal(new Vector2(80, 80), e[0].oldPosition);
        Assert.False(e[1].used);
    }

    [Fact]
    public void AFreeSlotTakesTheLastFreeFingerInTheList()
    {
        Call();
        // Slot 0 takes finger 5, the last listed, then slot 1 takes the last one left, finger 2;
        // finger 1 gets no slot.
        var e = Call(T(1, 0, 0, TouchPhase.Began), T(2, 1, 1, TouchPhase.Began), T(5, 2, 2, TouchPhase.Began));
        Assert.Equal(5, e[0].touch.fingerId);
        Assert.Equal(2, e[1].touch.fingerId);
    }
}
