/*
 * Drives the toggle, slider, drop-down and input field through simulated taps, drags and keys, and
 * through their properties, and checks their state and the notifications they send. Each test puts
 * controls on the shared canvas at a given centre and size, so the tap positions follow from those
 * numbers. Listeners are usually attached after the set-up, so the recorded lists hold only what
 * the tested steps caused. A rule that runs through the tests is that a change listener hears real
 * changes only, which lets controls be bound to each other without looping.
 */
using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

[Collection("World")]
public sealed class ControlTests : UiTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees controls left on this
    /// canvas by another.
    /// </summary>
    private readonly Canvas _canvas;

    public ControlTests()
    {
        _canvas = MakeCanvas();
    }

    [Fact]
    public void ToggleFlipsOnClickAndNotifiesOnlyRealChanges()
    {
        var toggle = MakeControl<Toggle>("Toggle", _canvas, new Vector2(200, 200), new Vector2(100, 100));
        var mark = MakeRect("Mark", toggle, new Vector2(50, 50), new Vector2(50, 50)).GameObject.AddComponent<Image>();
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        Tap(200, 200);
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, mark.StateAlpha);
        // The toggle is already on, so this notifies nobody. The silent set after it still updates
        // the mark, and the next assignment again finds the value unchanged, which leaves the two
        // taps as the only notifications.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(0f, mark.StateAlpha);
        toggle.IsOn = false;
        Tap(200, 200);

        Assert.Equal(new[] { true, true }, seen);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        var group = new GameObject("Group").AddComponent<ToggleGroup>();
        var a = MakeControl<Toggle>("A", _canvas, new Vector2(200, 200), new Vector2(100, 100));
        var b = MakeControl<Toggle>("B", _canvas, new Vector2(400, 200), new Vector2(100, 100));
        a.Group = group;
        b.Group = group;

        Tap(200, 200);
        Tap(400, 200);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // Tapping the one toggle that is on would leave the group with none, so it stays on until
        // AllowSwitchOff is set.
        Tap(400, 200);
        Assert.True(b.IsOn);

        group.AllowSwitchOff = true;
        Tap(400, 200);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The settings window binds a switch and a 0–10 volume slider to each other: each change
    /// moves the other, and the pair settles because only real changes notify.
    /// </summary>
    [Theory]
    [InlineData("toggle off", true, 0f, "enable(False) volume(0)", false, 0f)]
    [InlineData("slider 0", true, 0f, "enable(False) volume(0)", false, 0f)]
    [InlineData("slider 4 from 0", false, 4f, "enable(True) volume(10) volume(4)", true, 10f)]
    [InlineData("slider 4 from 10", true, 4f, "volume(4)", true, 4f)]
    [InlineData("toggle on", false, 10f, "enable(True) volume(10)", true, 10f)]
    public void ToggleAndSliderBoundToEachOtherSettleAfterOnePass(
        string action, bool startOn, float target, string expectedSteps, bool endOn, float endValue)
    {
        var toggle = MakeControl<Toggle>("Switch", _canvas, new Vector2(200, 200), new Vector2(100, 100));
        var slider = MakeControl<Slider>("Volume", _canvas, new Vector2(600, 200), new Vector2(400, 50));
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // The starting pair is set silently and before the listeners exist, so the recorded steps
        // begin with the action under test.
        toggle.SetIsOnWithoutNotify(startOn);
        slider.SetValueWithoutNotify(startOn ? 10 : 0);
        var steps = new List<string>();
        toggle.OnValueChanged.AddListener(v =>
        {
            steps.Add($"enable({v})");
            slider.Value = v ? 10 : 0;
        });
        slider.OnValueChanged.AddListener(x =>
        {
            // The toggle is set before this step is recorded, so nested changes are listed first.
            // Setting 4 from 0 turns the toggle on, which sets the slider to 10; that inner call
            // finds the toggle already on and records volume(10), then the outer one records
            // volume(4). The slider ends at 10.
            toggle.IsOn = x != 0;
            steps.Add($"volume({x})");
        });

        if (action.StartsWith("toggle", StringComparison.Ordinal))
        {
            toggle.IsOn = target != 0;
        }
        else
        {
            slider.Value = target;
        }

        Assert.Equal(expectedSteps, string.Join(' ', steps));
        Assert.Equal((endOn, endValue), (toggle.IsOn, slider.Value));
    }

    [Theory]
    [InlineData(3.4f, 3f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2f, 0f)]
    [InlineData(12f, 10f)]
    public void WholeNumberSliderRoundsAndClamps(float set, float expected)
    {
        // The minimum is left at its default, and the case of -2 landing on 0 shows that it is 0.
        var slider = MakeControl<Slider>("Slider", _canvas, new Vector2(600, 200), new Vector2(400, 50));
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void WholeNumberSliderDoesNotNotifyWhenRoundingLandsOnTheSameValue()
    {
        var slider = MakeControl<Slider>("Slider", _canvas, new Vector2(600, 200), new Vector2(400, 50));
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 3;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // From 3, the values 3.2 and 2.6 round back to 3 and NaN is not taken as a change, so only
        // 3.6, which rounds to 4, is heard.
        slider.Value = 3.2f;
        slider.Value = float.NaN;
        slider.Value = 2.6f;
        slider.Value = 3.6f;

        Assert.Equal(new[] { 4f }, seen);
    }

    [Fact]
    public void DraggingTheSliderSetsWholeValuesAlongTheTrackAndMovesTheFill()
    {
        var slider = MakeControl<Slider>("Slider", _canvas, new Vector2(600, 200), new Vector2(400, 50));
        var fill = MakeRect("Fill", slider, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The track runs from x 400 to 800.
        Down(1, 500, 200);
        Frame();
        Move(1, 712, 190);
        Frame();
        Move(1, 2000, 190);
        Frame();
        Up(1, 2000, 190);
        Frame();

        Assert.Equal(new[] { 3f, 8f, 10f }, seen);
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);

        slider.Value = 5;
        // The fill is sized through its anchor, whose x is the value's share of the range: 5 of 10
        // gives 0.5.
        Assert.Equal(new Vector2(0.5f, 1f), fill.AnchorMax);
    }

    [Fact]
    public void DropdownOpensItsListAndARowClickChoosesIt()
    {
        var dropdown = MakeControl<Dropdown>("Samples", _canvas, new Vector2(600, 1500), new Vector2(400, 80));
        var caption = MakeRect("Caption", dropdown, new Vector2(200, 40), new Vector2(400, 80)).GameObject.AddComponent<Text>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "control", "a", "b" });
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        // Adding options already shows the first one in the caption, before anything is chosen.
        Assert.Equal("control", caption.Text);

        Tap(600, 1500);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);

        // Rows of 80 units hang under the drop-down, whose bottom is at y 1460.
        Tap(600, 1460 - 80 - 40);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("a", dropdown.SelectedText);
        Assert.Equal("a", caption.Text);

        // Choosing the same row again, or clicking beside the list, changes nothing.
        Tap(600, 1500);
        Tap(600, 1460 - 80 - 40);
        Tap(600, 1500);
        Tap(100, 100);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 1 }, seen);
        // One more frame passes before the search, so rows whose removal takes effect at the end
        // of a frame are gone by then.
        Frame();
        Assert.Empty(World.FindAll<DropdownItem>());
    }

    [Fact]
    public void DropdownWithNoOptionsStaysAtZeroAndNeverOpens()
    {
        var dropdown = MakeControl<Dropdown>("Empty", _canvas, new Vector2(600, 1500), new Vector2(400, 80));
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        // With no options, neither a tap, an assigned index nor a direct call to Show has an
        // effect, and no listener is called.
        Tap(600, 1500);
        dropdown.Value = 3;
        dropdown.Show();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(string.Empty, dropdown.SelectedText);
        Assert.Empty(seen);

        dropdown.AddOptions(new[] { "x", "y" });
        dropdown.Value = 1;
        // Clearing moves the value from 1 back to 0 without a notification, so the list still
        // holds only the 1 set before.
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(new[] { 1 }, seen);
    }

    [Fact]
    public void ClosingTheDropdownsPanelWhileOpenRemovesTheList()
    {
        var dropdown = MakeControl<Dropdown>("Samples", _canvas, new Vector2(600, 1500), new Vector2(400, 80));
        dropdown.AddOptions(new[] { "control", "a" });
        Tap(600, 1500);
        // The press lands in the middle of the first row and is still held when the drop-down is
        // switched off. The release then comes after the list is gone and must raise no error.
        Down(1, 600, 1460 - 40);
        Frame();

        dropdown.GameObject.SetActive(false);
        Up(1, 600, 1460 - 40);
        Frame();

        Assert.Equal(0, dropdown.Value);
        Assert.Empty(World.FindAll<DropdownItem>());
        Assert.Equal(0, Errors);
    }

    /// <summary>
    /// Builds an input field with its text and placeholder, centred on (600, 800), which is where
    /// the tests tap to focus it. A limit of 0 means no limit.
    /// </summary>
    private InputField MakeInput(int limit = 0)
    {
        var input = MakeControl<InputField>("Input", _canvas, new Vector2(600, 800), new Vector2(400, 80));
        input.TextComponent = MakeRect("Text", input, new Vector2(200, 40), new Vector2(400, 80)).GameObject.AddComponent<Text>();
        input.Placeholder = MakeRect("Placeholder", input, new Vector2(200, 40), new Vector2(400, 80)).GameObject.AddComponent<Text>();
        input.CharacterLimit = limit;
        return input;
    }

    [Fact]
    public void InputTakesTypedTextOnlyWhileFocused()
    {
        var input = MakeInput();
        var changes = new List<string>();
        var ends = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        input.OnEndEdit.AddListener(ends.Add);

        Type("ignored");
        Tap(600, 800);
        Assert.True(input.IsFocused);
        Type("abc");
        // The caret moves from 3 to 2, so X goes in between b and c and leaves the caret at 3.
        // Backspace then removes the character before the caret, which is that X.
        PressKey(Key.Left);
        Type("X");
        Assert.Equal("abXc", input.Text);
        Assert.Equal(3, input.CaretPosition);
        PressKey(Key.Backspace);
        Assert.Equal("abc", input.Text);
        Assert.False(input.Placeholder!.Enabled);
        Assert.Equal("abc", input.TextComponent!.Text);
        PressKey(Key.Enter);

        Assert.False(input.IsFocused);
        Type("more");
        // Text typed in one call is notified once as a whole, so abc gives one entry and not
        // three. Text typed before focus or after Enter leaves no trace.
        Assert.Equal(new[] { "abc", "abXc", "abc" }, changes);
        Assert.Equal(new[] { "abc" }, ends);
    }

    [Fact]
    public void TextLongerThanTheLimitPastedAtOnceIsCutAndNotifiedOnce()
    {
        var input = MakeInput(limit: 5);
        var changes = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);

        Tap(600, 800);
        // Nine characters are cut to five and notified once. The 0 finds no room and is not heard.
        // Assigning the text replaces it and is cut the same way, and the insert then finds the
        // field full again.
        Type("123456789");
        Type("0");
        input.Text = "abcdefgh";
        input.Insert("zz");

        Assert.Equal("abcde", input.Text);
        Assert.Equal(new[] { "12345", "abcde" }, changes);
    }

    [Fact]
    public void LimitDoesNotSplitACharacterMadeOfTwoCodeUnits()
    {
        var input = MakeInput(limit: 3);
        // The emoji takes two UTF-16 units, so the text is four units long. Cutting at three would
        // leave half a surrogate pair, so the whole character is dropped and two units remain.
        input.Text = "ab\U0001F600";
        Assert.Equal("ab", input.Text);
    }

    [Fact]
    public void APressElsewhereEndsTheEdit()
    {
        var input = MakeInput();
        var ends = 0;
        input.OnEndEdit.AddListener(_ => ends++);
        Tap(600, 800);
        // This point lies outside the field, and pressing it ends the edit although no text was
        // typed.
        Tap(100, 2500);
        Assert.False(input.IsFocused);
        Assert.Equal(1, ends);

        // Focus moves between inputs, ending the first edit.
        var other = MakeControl<InputField>("Other", _canvas, new Vector2(600, 1000), new Vector2(400, 80));
        Tap(600, 800);
        Tap(600, 1000);
        Assert.True(other.IsFocused);
        Assert.Equal(2, ends);
    }

    /// <summary>
    /// An integer keeps a minus only at the start and drops letters and points. A decimal also
    /// keeps its first point, so the second one and the x fall away. Standard text loses the tab
    /// and the line break.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-1a2.3-", "-123")]
    [InlineData(InputContentType.DecimalNumber, "-0.5.1x", "-0.51")]
    [InlineData(InputContentType.Standard, "a\tb\nc", "abc")]
    public void ContentTypeFiltersTypedCharacters(InputContentType type, string typed, string expected)
    {
        var input = MakeInput();
        input.ContentType = type;
        Tap(600, 800);
        Type(typed);
        Assert.Equal(expected, input.Text);
    }

    [Fact]
    public void PasswordShowsMaskAndPlaceholderShowsOnlyWhenEmpty()
    {
        var input = MakeInput();
        input.ContentType = InputContentType.Password;
        Assert.True(input.Placeholder!.Enabled);
        input.Text = "secret";
        // The mask has one asterisk for each of the six characters. Text and placeholder follow
        // the assigned value even though the field was never focused.
        Assert.Equal("******", input.TextComponent!.Text);
        Assert.False(input.Placeholder.Enabled);
        input.Text = string.Empty;
        Assert.True(input.Placeholder.Enabled);
    }

    [Fact]
    public void AnOpenOnScreenKeyboardTakesTheKeysInsteadOfTheInput()
    {
        var input = MakeInput();
        Tap(600, 800);
        // The field was focused first, yet the keyboard takes the typed keys and adds them to its
        // opening text x. Once it is confirmed the field receives keys again without another tap,
        // so it kept its focus.
        var keyboard = OnScreenKeyboard.Open("x");
        Type("yz");
        Assert.Equal(string.Empty, input.Text);
        Assert.Equal("xyz", keyboard.Text);

        keyboard.Confirm();
        Type("q");
        Assert.Equal("q", input.Text);
    }
}
