/*
 * Tests how a pan gesture turns pointer input into a series of states with total and incremental
 * movement. A test queues pointer events through the helpers of the UI base class, runs a frame so
 * that the gesture system handles them, and compares the updates AddPan has recorded. The cases
 * cover a plain drag, the start threshold, several pointers, touches on interface elements,
 * cancelling, and listeners whose component is gone.
 */
using System.Numerics;
using Hush.Engine.Gestures;
using Hush.Engine.Tests.UI;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.Gestures;

[Collection("World")]
public sealed class PanRecognizerTests : UiTest
{
    /// <summary>
    /// The values are copied at each callback, because the recogniser is one object whose
    /// properties change with the next update.
    /// </summary>
    private readonly List<(GestureState State, Vector2 Total, Vector2 Delta, Vector2 Focus)> _updates = new();

    /// <summary>
    /// Registers the recogniser with the world's gesture system, without which it would get no
    /// input, and listens before any event is sent.
    /// </summary>
    private PanRecognizer AddPan(float threshold = 0f)
    {
        var pan = new PanRecognizer(threshold);
        World.GetSystem<GestureSystem>().Add(pan);
        pan.OnStateUpdated.AddListener(p => _updates.Add((p.State, p.Translation, p.DeltaTranslation, p.FocusPoint)));
        return pan;
    }

    [Fact]
    public void ADragReportsBeganExecutingAndEndedWithTotalsAndIncrements()
    {
        AddPan();
        Down(1, 100, 100);
        Frame();
        Move(1, 110, 105);
        Frame();
        Frame(); // no movement: no update
        Move(1, 130, 90);
        Frame();
        Up(1, 130, 90);
        Frame();

        // Began carries no movement and reports the touch-down point. Each total is measured from
        // there, so (130, 90) gives (30, -10), while the increment is taken from the previous
        // update: (30, -10) - (10, 5) = (20, -15).
        Assert.Equal(
            new[]
            {
                (GestureState.Began, Vector2.Zero, Vector2.Zero, new Vector2(100, 100)),
                (GestureState.Executing, new Vector2(10, 5), new Vector2(10, 5), new Vector2(110, 105)),
                (GestureState.Executing, new Vector2(30, -10), new Vector2(20, -15), new Vector2(130, 90)),
                (GestureState.Ended, new Vector2(30, -10), Vector2.Zero, new Vector2(130, 90)),
            },
            _updates);
        // The numbers are checked as well as the names, so renumbering the enum fails here.
        Assert.Equal(2, (int)GestureState.Began);
        Assert.Equal(4, (int)GestureState.Executing);
        Assert.Equal(8, (int)GestureState.Ended);
    }

    [Fact]
    public void MovementInTheReleaseFrameIsReportedBeforeTheEnd()
    {
        AddPan();
        Down(1, 100, 100);
        Frame();
        // The pointer lifts 40 units from its last reported place with no move event between, so
        // the increment has to come from the release itself.
        Up(1, 100, 140);
        Frame();

        Assert.Equal(new[] { GestureState.Began, GestureState.Executing, GestureState.Ended }, _updates.Select(u => u.State));
        Assert.Equal(new Vector2(0, 40), _updates[1].Delta);
    }

    [Fact]
    public void AStillTouchBeginsAndEndsSoItCanBeATap()
    {
        var pan = AddPan();
        Down(1, 500, 500);
        // Down and up fall into the same frame, and both states must still be reported.
        Up(1, 500, 500);
        Frame();

        Assert.Equal(new[] { GestureState.Began, GestureState.Ended }, _updates.Select(u => u.State));
        Assert.Equal(Vector2.Zero, _updates[1].Total);
        // Ended lasts until the next frame, which puts the recogniser back to Possible and ready
        // for a new touch.
        Frame();
        Assert.Equal(GestureState.Possible, pan.State);
    }

    [Fact]
    public void AStartThresholdHoldsThePanBackUntilTheFocusHasMovedThatFar()
    {
        AddPan(threshold: 10f);
        Down(1, 100, 100);
        Frame();
        Move(1, 104, 100);
        Frame();
        Move(1, 108, 100);
        Frame();
        // The focus has moved 4 and then 8 units, both short of 10.
        Assert.Empty(_updates);

        // 12 units from the touch-down passes the threshold and the pan begins at (112, 100). The
        // move to (115, 104) therefore totals (3, 4), not (15, 4).
        Move(1, 112, 100);
        Frame();
        Move(1, 115, 104);
        Frame();
        Up(1, 115, 104);
        Frame();

        // Totals count from where it began.
        Assert.Equal(
            new[]
            {
                (GestureState.Began, Vector2.Zero),
                (GestureState.Executing, new Vector2(3, 4)),
                (GestureState.Ended, new Vector2(3, 4)),
            },
            _updates.Select(u => (u.State, u.Total)));
    }

    [Fact]
    public void ATouchBelowTheThresholdNeverBegins()
    {
        AddPan(threshold: 10f);
        Down(1, 100, 100);
        Frame();
        // The distance is the length of (5, 5), about 7.07, which is under 10.
        Move(1, 105, 105);
        Frame();
        Up(1, 105, 105);
        Frame();

        Assert.Empty(_updates);
    }

    [Fact]
    public void SeveralPointersMoveTheFocusByTheirMeanWithoutJumpsWhenOneJoinsOrLeaves()
    {
        var pan = AddPan();
        Down(1, 100, 100);
        Frame();
        Down(2, 300, 100);
        Frame();
        // The focus jumps from (100, 100) to the mean (200, 100) as the second pointer lands, but
        // that jump is not counted as movement.
        Assert.Equal(new Vector2(200, 100), pan.FocusPoint);
        Assert.Equal(Vector2.Zero, pan.Translation);

        Move(1, 110, 120);
        Move(2, 310, 120);
        Frame();
        Assert.Equal(new Vector2(10, 20), pan.Translation);

        // The focus goes from the mean (210, 120) to the remaining pointer at (310, 120) without
        // adding to the total. The next move of 10 units then brings it from (10, 20) to (20, 20).
        Up(1, 110, 120);
        Frame();
        Move(2, 320, 120);
        Frame();
        Assert.Equal(new Vector2(20, 20), pan.Translation);
        Assert.Equal(new Vector2(320, 120), pan.FocusPoint);
        Assert.Equal(1, pan.TouchCount);

        Up(2, 320, 120);
        Frame();
        // Two Executing updates for the two real moves; a pointer joining or leaving raises none.
        Assert.Equal(new[] { GestureState.Began, GestureState.Executing, GestureState.Executing, GestureState.Ended }, _updates.Select(u => u.State));
    }

    [Fact]
    public void PointersThatStartOnAnInterfaceElementNeverFeedThePan()
    {
        var canvas = MakeCanvas();
        MakeControl<Button>("Hide", canvas, new Vector2(200, 200), new Vector2(100, 100));
        AddPan();

        // What counts is where the pointer went down, so leaving the button later does not hand
        // the drag to the pan.
        Down(1, 200, 200);
        Frame();
        Move(1, 600, 600);
        Frame();
        Up(1, 600, 600);
        Frame();
        Assert.Empty(_updates);

        // A drag that starts beside it and crosses it is the pan's.
        Down(1, 600, 600);
        Frame();
        Move(1, 200, 200);
        Frame();
        Up(1, 200, 200);
        Frame();
        // Began, Executing and Ended, as in any single drag.
        Assert.Equal(3, _updates.Count);
    }

    [Fact]
    public void DisablingOrRemovingMidPanCancels()
    {
        var pan = AddPan();
        Down(1, 100, 100);
        Frame();
        pan.Enabled = false;
        // The cancel is raised inside the setter, with no frame in between.
        Assert.Equal(GestureState.Canceled, _updates[^1].State);
        Assert.Equal(16, (int)GestureState.Canceled);
        Move(1, 200, 200);
        Up(1, 200, 200);
        Frame();
        // Still Began and Canceled only: the move and release made while disabled are not
        // reported.
        Assert.Equal(2, _updates.Count);

        pan.Enabled = true;
        Down(1, 100, 100);
        Frame();
        World.GetSystem<GestureSystem>().Remove(pan);
        Up(1, 100, 100);
        Frame();
        Assert.Equal(new[] { GestureState.Began, GestureState.Canceled, GestureState.Began, GestureState.Canceled }, _updates.Select(u => u.State));
    }

    [Fact]
    public void AHandlerOfADestroyedComponentIsNoLongerCalled()
    {
        var pan = AddPan();
        var owner = new GameObject("Player").AddComponent<Counter>();
        pan.OnStateUpdated.AddListener(owner.OnPan);

        Tap(100, 100);
        // The frame after Destroy lets the destruction take effect before the second tap.
        EngineObject.Destroy(owner.GameObject);
        Frame();
        Tap(100, 100);

        // A tap gives Began and Ended. The counter saw the first tap only, 2 calls, while the
        // test's own listener saw both, 4 updates.
        Assert.Equal(2, owner.Calls);
        Assert.Equal(4, _updates.Count);
    }

    private sealed class Counter : Component
    {
        public int Calls { get; private set; }

        public void OnPan(PanRecognizer pan) => Calls++;
    }
}
