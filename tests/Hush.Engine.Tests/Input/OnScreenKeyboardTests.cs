/*
 * Tests the on-screen text keyboard from the side of a component that opens it and waits. Asker
 * opens a keyboard and starts a routine that yields until the keyboard is no longer active, then
 * keeps the text only if the status is Done. The tests type, confirm or dismiss in between and run
 * frames so the routine can notice.
 */
using System.Collections;
using Hush.Engine.Tests.UI;

namespace Hush.Engine.Tests.Input;

[Collection("World")]
public sealed class OnScreenKeyboardTests : UiTest
{
    /// <summary>Opens a keyboard and waits for it frame by frame, as game components do.</summary>
    private sealed class Asker : Component
    {
        public List<string> Received { get; } = new();

        public OnScreenKeyboard? Keyboard { get; private set; }

        public void Ask(string text, int limit = 0)
        {
            Keyboard = OnScreenKeyboard.Open(text, placeholder: "code", characterLimit: limit);
            // The routine gets its own reference, so a later Ask does not change which keyboard
            // this one waits for.
            StartRoutine(Wait(Keyboard));
        }

        private IEnumerator Wait(OnScreenKeyboard keyboard)
        {
            while (keyboard.Active)
            {
                yield return null;
            }

            // Being inactive does not mean confirmed: cancelling, closing and being replaced also
            // end the wait, and none of them may deliver text.
            if (keyboard.Status == KeyboardStatus.Done)
            {
                Received.Add(keyboard.Text);
            }
        }
    }

    private Asker MakeAsker() => new GameObject("Asker").AddComponent<Asker>();

    [Fact]
    public void ConfirmedTextReachesTheCallback()
    {
        var asker = MakeAsker();
        asker.Ask("ab");
        Frame();
        asker.Keyboard!.TypeText("cd");
        asker.Keyboard.Confirm();
        // Confirming only changes the keyboard; the text arrives when the waiting routine next
        // runs.
        Frame(2);

        Assert.Equal(new[] { "abcd" }, asker.Received);
        Assert.Equal(KeyboardStatus.Done, asker.Keyboard.Status);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("escape")]
    [InlineData("closed")]
    [InlineData("replaced")]
    public void AKeyboardThatIsNotConfirmedCallsNothing(string how)
    {
        var asker = MakeAsker();
        asker.Ask("ab");
        Frame();
        switch (how)
        {
            case "cancel":
                asker.Keyboard!.Cancel();
                break;
            case "escape":
                PressKey(Key.Escape);
                break;
            case "closed":
                asker.Keyboard!.Active = false;
                break;
            default:
                // Only one keyboard is open at a time, so opening another ends the first without
                // confirming it.
                OnScreenKeyboard.Open("other");
                break;
        }

        Frame(3);
        Assert.Empty(asker.Received);
        Assert.False(asker.Keyboard!.Active);
        // A late confirm on a closed keyboard must not bring it back or deliver its text.
        asker.Keyboard.Confirm();
        Frame(2);
        Assert.Empty(asker.Received);
    }

    [Fact]
    public void DesktopKeysTypeDeleteAndConfirmWithinTheLimit()
    {
        var asker = MakeAsker();
        asker.Ask("toolongtext", limit: 6);
        // The limit also cuts the starting text: the first 6 characters of "toolongtext" remain.
        Assert.Equal("toolon", asker.Keyboard!.Text);
        PressKey(Key.Backspace);
        PressKey(Key.Backspace);
        // Two backspaces leave "tool", and "gé" fills the limit of 6 again. The newline, the
        // control character and "xyz" leave no trace in the text.
        Type("gé\n\u0001xyz");
        Assert.Equal("toolgé", asker.Keyboard.Text);
        PressKey(Key.Enter);
        Frame();

        Assert.Equal(new[] { "toolgé" }, asker.Received);
    }

    [Fact]
    public void SecureKeyboardMasksWhatIsDrawn()
    {
        var keyboard = OnScreenKeyboard.Open("pin", secure: true);
        // One star for each character is drawn, while Text still gives the real value to the
        // caller.
        Assert.Equal("***", keyboard.DisplayText);
        Assert.Equal("pin", keyboard.Text);
    }
}
