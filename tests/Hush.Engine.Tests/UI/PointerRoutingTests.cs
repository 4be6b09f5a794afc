/*
 * Checks how touches are routed between UI elements and gesture recognisers. Down, Move and Up
 * supply input, and Frame lets the engine act on it. A button that takes a press keeps that
 * pointer until it lifts, and a press that no element takes goes to the pan recogniser. The
 * constructor makes one button covering 150 to 250 on both axes and records its events in _events,
 * so tests compare the whole sequence and catch extra or misplaced events. One test exercises
 * UiEvent on its own.
 */
using System.Numerics;
using Hush.Engine.Gestures;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

[Collection("World")]
public sealed class PointerRoutingTests : UiTest
{
    private readonly Canvas _canvas;
    private readonly Button _button;
    private readonly List<string> _events = new();

    public PointerRoutingTests()
    {
        _canvas = MakeCanvas();
        _button = MakeControl<Button>("Button", _canvas, new Vector2(200, 200), new Vector2(100, 100));
        _button.OnPress.AddListener(() => _events.Add("press"));
        _button.OnRelease.AddListener(() => _events.Add("release"));
        _button.OnClick.AddListener(() => _events.Add("click"));
    }

    /// <summary>
    /// The button spans 150 to 250, so (240, 160) is still inside and (600, 600) is not. Release
    /// fires in either case; click depends on the position at release.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, "press release click")] // released where it was pressed
    [InlineData(240f, 160f, "press release click")] // moved but still over the button
    [InlineData(600f, 600f, "press release")] // moved off: a release, no click
    public void ClickIsAReleaseOverThePressedElement(float releaseX, float releaseY, string expected)
    {
        Down(1, 200, 200);
        Frame();
        Move(1, releaseX, releaseY);
        Frame();
        Up(1, releaseX, releaseY);
        Frame();

        Assert.Equal(expected, string.Join(' ', _events));
    }

    [Fact]
    public void MovingBackOverTheButtonBeforeReleaseStillClicks()
    {
        Down(1, 200, 200);
        Frame();
        Move(1, 600, 600);
        Frame();
        Assert.False(_button.IsPressed);
        Move(1, 210, 210);
        Frame();
        Assert.True(_button.IsPressed);
        Up(1, 210, 210);
        Frame();

        // Leaving and returning changes IsPressed but must raise no second press and no early
        // release.
        Assert.Equal("press release click", string.Join(' ', _events));
    }

    [Fact]
    public void APressThatStartsElsewhereNeverClicks()
    {
        Down(1, 600, 600);
        Frame();
        // Sliding onto a button does not capture the pointer; the place of the press is what
        // counts.
        Move(1, 200, 200);
        Frame();
        Up(1, 200, 200);
        Frame();

        Assert.Empty(_events);
    }

    [Fact]
    public void PressedButtonIsTintedUntilReleasedOrMovedOff()
    {
        var image = _button.GetComponent<Image>()!;
        Down(1, 200, 200);
        Frame();
        Assert.Equal(_button.PressedColor, image.Tint);
        Move(1, 600, 600);
        Frame();
        Assert.Equal(_button.NormalColor, image.Tint);
        Move(1, 200, 200);
        Frame();
        Assert.Equal(_button.PressedColor, image.Tint);
        Up(1, 200, 200);
        Frame();
        Assert.Equal(_button.NormalColor, image.Tint);

        _button.Interactable = false;
        // The tint changes on assignment, without waiting for a Frame.
        Assert.Equal(_button.DisabledColor, image.Tint);
    }

    [Fact]
    public void TopmostElementTakesThePointer_LaterSiblingsAndHigherCanvasesOnTop()
    {
        // Over spans 170 to 270, so (210, 210) lies on both buttons.
        var over = MakeControl<Button>("Over", _canvas, new Vector2(220, 220), new Vector2(100, 100));
        var overClicks = 0;
        over.OnClick.AddListener(() => overClicks++);

        Tap(210, 210);
        Assert.Equal(1, overClicks);
        Assert.Empty(_events);

        // A canvas made later but sorted below does not cover it; one sorted above does.
        var below = MakeCanvas("Below", sortOrder: -1);
        var belowButton = MakeControl<Button>("BelowButton", below, new Vector2(210, 210), new Vector2(400, 400));
        var belowClicks = 0;
        belowButton.OnClick.AddListener(() => belowClicks++);
        Tap(210, 210);
        // BelowButton also covers the point, yet the tap goes to Over, raising its count from 1 to
        // 2.
        Assert.Equal((2, 0), (overClicks, belowClicks));

        below.SortOrder = 5;
        Tap(210, 210);
        Assert.Equal((2, 1), (overClicks, belowClicks));
    }

    [Fact]
    public void ALabelOverAButtonPassesThePressToTheButton()
    {
        // The label covers the whole button and is the topmost hit, but it is no button itself, so
        // the press must pass up to its parent.
        var label = MakeRect("Label", _button, new Vector2(50, 50), new Vector2(100, 100));
        label.GameObject.AddComponent<Text>().RaycastTarget = true;

        Tap(200, 200);

        Assert.Equal("press release click", string.Join(' ', _events));
    }

    [Fact]
    public void ElementsUnderInactiveParentsTakeNothingAndThePressFeedsThePan()
    {
        var panel = MakeRect("Panel", _canvas, new Vector2(624, 1344), new Vector2(1248, 2688));
        // Hidden sits exactly over _button. One is inactive through its parent, the other by
        // itself, and both must let the press fall through to the pan.
        var hidden = MakeControl<Button>("Hidden", panel, new Vector2(200, 200), new Vector2(100, 100));
        var clicks = 0;
        hidden.OnClick.AddListener(() => clicks++);
        panel.GameObject.SetActive(false);
        _button.GameObject.SetActive(false);
        var pan = new PanRecognizer();
        World.GetSystem<GestureSystem>().Add(pan);
        var began = 0;
        pan.OnStateUpdated.AddListener(p => began += p.State == GestureState.Began ? 1 : 0);

        Tap(200, 200);

        Assert.Equal(0, clicks);
        Assert.Empty(_events);
        Assert.Equal(1, began);
    }

    [Fact]
    public void GroupsCanStopInteractionOrLetPointersThrough()
    {
        var group = _button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(200, 200);
        Assert.Empty(_events);
        Assert.Equal(_button.DisabledColor, _button.GetComponent<Image>()!.Tint);

        // Transparent to pointers: the press reaches what lies beneath.
        group.Interactable = true;
        group.BlocksRaycasts = false;
        var under = MakeControl<Button>("Under", _canvas, new Vector2(200, 200), new Vector2(300, 300));
        // Under must lie beneath; as a later sibling it would take the tap anyway and the check
        // would prove nothing.
        under.Transform.SetAsFirstSibling();
        var underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        Tap(200, 200);
        Assert.Equal(1, underClicks);
        Assert.Empty(_events);
    }

    [Fact]
    public void ANonInteractableButtonStillHoldsItsPointerAwayFromThePan()
    {
        // A disabled button still captures, so a finger that starts on it and slides 200 units
        // along both axes does not become a pan.
        _button.Interactable = false;
        var pan = new PanRecognizer();
        World.GetSystem<GestureSystem>().Add(pan);
        var updates = 0;
        pan.OnStateUpdated.AddListener(_ => updates++);

        Down(1, 200, 200);
        Frame();
        Move(1, 400, 400);
        Frame();
        Up(1, 400, 400);
        Frame();

        Assert.Empty(_events);
        Assert.Equal(0, updates);
    }

    [Fact]
    public void OneFingerHoldsTheButtonWhileAnotherPans()
    {
        var pan = new PanRecognizer();
        World.GetSystem<GestureSystem>().Add(pan);
        var states = new List<GestureState>();
        pan.OnStateUpdated.AddListener(p => states.Add(p.State));

        Down(1, 200, 200);
        Frame();
        Down(2, 800, 1200);
        Frame();
        Move(2, 830, 1160);
        Frame();
        Assert.True(_button.IsPressed);
        // Translation counts from the pan finger's own press: 830 - 800 = 30 and 1160 - 1200 =
        // -40. The finger on the button is left out of the focus and the touch count.
        Assert.Equal(new Vector2(30, -40), pan.Translation);
        Assert.Equal(new Vector2(830, 1160), pan.FocusPoint);
        Assert.Equal(1, pan.TouchCount);

        Up(2, 830, 1160);
        Frame();
        Assert.Equal(new[] { GestureState.Began, GestureState.Executing, GestureState.Ended }, states);
        Assert.True(_button.IsPressed);
        Assert.Equal("press", string.Join(' ', _events));

        Up(1, 200, 200);
        Frame();
        Assert.Equal("press release click", string.Join(' ', _events));
        Assert.Equal(3, states.Count);
    }

    [Fact]
    public void ASecondFingerOnAHeldButtonFiresNothingMore()
    {
        // The first finger owns the button, so lifting the second neither releases nor clicks it.
        Down(1, 200, 200);
        Down(2, 210, 210);
        Frame();
        Up(2, 210, 210);
        Frame();
        Up(1, 200, 200);
        Frame();

        Assert.Equal("press release click", string.Join(' ', _events));
    }

    [Fact]
    public void PressAndReleaseInOneFrameClicksOnce()
    {
        Down(1, 200, 200);
        Up(1, 200, 200);
        Frame();
        // The extra frame shows that the press and release are handled once and not replayed.
        Frame();

        Assert.Equal("press release click", string.Join(' ', _events));
    }

    [Fact]
    public void ReleaseOfAPointerNeverPressedDoesNothing()
    {
        Up(7, 200, 200);
        Frame();
        Up(1, 200, 200);
        Frame();

        Assert.Empty(_events);
        Assert.Equal(0, Ui.CapturedPointerCount);
    }

    [Fact]
    public void AButtonDestroyedWhileHeldFiresNothingAndItsPointerStaysOffThePan()
    {
        var pan = new PanRecognizer();
        World.GetSystem<GestureSystem>().Add(pan);
        var updates = 0;
        pan.OnStateUpdated.AddListener(_ => updates++);

        Down(1, 200, 200);
        Frame();
        // The capture outlives the button: its finger stays out of the pan while it moves, and
        // once it has lifted the count is back at 0.
        EngineObject.Destroy(_button.GameObject);
        Frame();
        Move(1, 300, 300);
        Frame();
        Up(1, 200, 200);
        Frame();

        Assert.Equal("press", string.Join(' ', _events));
        Assert.Equal(0, updates);
        Assert.Equal(0, Ui.CapturedPointerCount);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void AnElementDestroyedEarlierInTheSameFrameTakesNoClick()
    {
        // Two buttons released in one frame: the first click destroys the second's panel.
        var panel = MakeRect("Panel", _canvas, new Vector2(624, 1344), new Vector2(1248, 2688));
        var other = MakeControl<Button>("Other", panel, new Vector2(600, 600), new Vector2(100, 100));
        var otherClicks = 0;
        other.OnClick.AddListener(() => otherClicks++);
        _button.OnClick.AddListener(() => EngineObject.Destroy(panel.GameObject));

        Down(1, 200, 200);
        Down(2, 600, 600);
        Frame();
        // Pointer 1 lifts first, so its click destroys the panel before pointer 2's release is
        // handled.
        Up(1, 200, 200);
        Up(2, 600, 600);
        Frame();

        Assert.Equal("press release click", string.Join(' ', _events));
        Assert.Equal(0, otherClicks);
        // The variable still holds a reference; the engine's == reports a destroyed object as
        // null, which Assert.Null would not.
        Assert.True(panel == null);
    }

    [Fact]
    public void AClickThatHidesItsPanelLeavesTheOtherPointerWithNothing()
    {
        var clicks = 0;
        // This also drops the constructor's click recorder, leaving the press and release ones.
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(() =>
        {
            clicks++;
            _button.GameObject.SetActive(false);
        });

        Down(1, 200, 200);
        Frame();
        // Finger 1's click hides the button before finger 2's press is handled in the same frame,
        // so that press finds no button.
        Up(1, 200, 200);
        Down(2, 200, 200);
        Frame();
        Up(2, 200, 200);
        Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ListenersRunInOrder_AFailingOneIsLogged_DestroyedOwnersAreSkipped()
    {
        var order = new List<int>();
        var ownerObject = new GameObject("Owner");
        var owner = ownerObject.AddComponent<Probe>();
        var evt = new UiEvent<int>();
        evt.AddListener(v => order.Add(1));
        evt.AddListener(_ => throw new InvalidOperationException("listener fault"));
        // The lambda's target is not the owner, so the owner has to be named; for owner.Record
        // below it comes from the delegate itself.
        evt.AddListener(v => order.Add(3), owner);
        evt.AddListener(owner.Record);
        evt.AddListener(v => order.Add(5));

        evt.Invoke(0);
        Assert.Equal(new[] { 1, 3, 5 }, order);
        Assert.Equal(1, owner.Calls);
        Assert.Equal(1, Errors);

        EngineObject.DestroyImmediate(ownerObject);
        order.Clear();
        // Listener 3 and Record are skipped now that their owner is gone, leaving 1 and 5.
        evt.Invoke(0);
        Assert.Equal(new[] { 1, 5 }, order);
        Assert.Equal(1, owner.Calls);
    }

    [Fact]
    public void RaycastFindsRotatedAndScaledElementsByTheirShapeOnScreen()
    {
        // Turned by 90 degrees, the 400 × 20 bar covers x 590 to 610 and y 400 to 800. The point
        // (780, 600) lies only in its unrotated shape.
        var bar = MakeControl<Button>("Bar", _canvas, new Vector2(600, 600), new Vector2(400, 20));
        bar.GetComponent<RectTransform>()!.Rotation = 90f;

        Assert.Same(bar.GetComponent<Image>(), Ui.Raycast(new Vector2(600, 780)));
        Assert.Null(Ui.Raycast(new Vector2(780, 600)));

        // Local height runs along screen x after the turn, so 20 × 3 = 60 covers 570 to 630 and
        // takes in 625.
        bar.GetComponent<RectTransform>()!.LocalScale = new Vector3(1, 3, 1);
        Assert.Same(bar.GetComponent<Image>(), Ui.Raycast(new Vector2(625, 600)));
    }

    /// <summary>
    /// Being a Component, it is destroyed with its object and so can act as a listener's owner.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Calls { get; private set; }

        public void Record(int value) => Calls++;
    }
}
