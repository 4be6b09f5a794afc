/*
 * Pins down the behaviour items inherit from IMode and what the handler does with too short an
 * unlock list. A bare subclass stands in for a real item, so a sound heard here can only come from
 * the shared On, Off and Fire. Sounds are looked up by the name derived from the key, one frame
 * after the call that should start them.
 */
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>What every item shares: its own sound, and the handler's rule that the unlock list holds two items.</summary>
[Collection("World")]
public sealed class ItemContractTests : GameSceneTest
{
    private AudioSystem Audio => World.GetSystem<AudioSystem>();

    /// <summary>An item with nothing of its own: only the shared behaviour.</summary>
    private sealed class BareItem : IMode
    {
    }

    private BareItem Item(string key, bool soundOn, bool soundOff)
    {
        // The key and the two flags are set after the component is added, and before On, Off or
        // Fire is called on it.
        var item = new GameObject("Item " + key).AddComponent<BareItem>();
        (item._data.key, item._data.playSoundOn, item._data.playSoundOff) = (key, soundOn, soundOff);
        return item;
    }

    [Theory]
    [InlineData("LAMP", "Lamp")]
    [InlineData("lamp", "Lamp")]
    [InlineData("lAmP", "Lamp")]
    [InlineData("x", "X")]
    public void The_sound_is_named_after_the_key_with_only_its_first_letter_upper_cased(string key, string sound) =>
        Assert.Equal(sound, IMode.SoundName(key));

    [Fact]
    public void Looking_and_hiding_sound_only_when_asked_and_firing_always_sounds()
    {
        Play(sound: true);

        var silent = Item("lamp", soundOn: false, soundOff: false);
        silent.On();
        silent.Off();
        Host.StepFrame();
        Assert.Null(Audio.FindVoice("Lamp"));

        silent.Fire();
        Host.StepFrame();
        Assert.NotNull(Audio.FindVoice("Lamp"));

        // A different key from the first item: the Lamp voice started above could otherwise be
        // mistaken for this one's.
        var onOnly = Item("CANDLE", soundOn: true, soundOff: false);
        onOnly.Off();
        Host.StepFrame();
        Assert.Null(Audio.FindVoice("Candle"));
        onOnly.On();
        Host.StepFrame();
        Assert.NotNull(Audio.FindVoice("Candle"));
    }

    [Fact]
    public void An_unlock_list_of_one_item_is_logged_and_the_game_plays_on_with_that_item()
    {
        BuildGame(items: false);
        ModeHandler handler;
        using (World.BeginBatch())
        {
            // The selector and the handler are wired inside one batch; the expected message counts
            // one item, so the list must be filled before the handler checks it.
            var only = new GameObject("Only").AddComponent<ItemSelector>();
            (only.key, only.mode, only._model) = ("ONLY", Mode_e.Candle, new GameObject("Model").Transform);
            handler = new GameObject("Handler").AddComponent<ModeHandler>();
            handler.items = [only];
        }

        Host.StepFrame();
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message == "the item handler needs at least two items, it has 1");
        Assert.True(handler.items[0].IsUnlock());
        Assert.False(ModeHandler.CanUnlock() || ModeHandler.HasMultipleModes());

        // A full round of play, win and home: with nothing else to unlock, the mode must come out
        // as the single item's.
        Game.state = States.Playing;
        Game.state = States.Win;
        Game.state = States.Home;
        Assert.Equal(Mode_e.Candle, Game.mode);
    }
}
