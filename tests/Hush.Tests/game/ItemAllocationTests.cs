using Hush.Items;
using Hush.Services.Data;

namespace Hush.Tests.Game;

[Collection("World")]
public sealed class ItemAllocationTests : ItemSceneTest
{
    /// <summary>Frames of play with an item on (a light between its threshold crossings, the sword lit, the ball in hand): the scene's frame cost with the item against the same scene without it.</summary>
    [Theory]
    [InlineData("Lamp")]
    [InlineData("Candle")]
    [InlineData("Camera")]
    [InlineData("Lightsaber")]
    [InlineData("Taser")]
    [InlineData("Pokeball")]
    public void An_item_held_in_play_allocates_nothing_per_frame(string body)
    {
        // Upgraded far enough that the candle and the camera last the whole measure.
        ADataManager.SetInt("CANDLE", 25);
        ADataManager.SetInt("CAMERA", 25);
        WriteRooms(3, 20f);
        BuildGame();
        StartPlaying();
        Host.StepFrames(120);
        var without = Allocated(300);

        var item = Hold<IMode>(body);
        Host.StepFrames(60);
        if (item is Lamp lamp)
        {
            // Down into the red in two frames, so the flicker runs through the measure.
            lamp._time = 100f;
            lamp._decreaseSpeed = 2000f;
            Host.StepFrames(2);
            lamp._decreaseSpeed = 0.5f;
            Assert.True(lamp._fill.FillAmount < Lamp.RED);
        }

        Host.StepFrames(60);
        var with = Allocated(300);
        Assert.True(item.active);
        Assert.True(with <= without, $"{body}: {with} bytes over 300 frames with the item, {without} without");
    }

    /// <summary>
    /// The gun aiming its hand through the marker every frame, a fireball in flight with its trail,
    /// the flame jet burning with its flicker: against the same scene without the item.
    /// </summary>
    [Theory]
    [InlineData("Gun", Mode_e.Gun)]
    [InlineData("Fireball", Mode_e.Fireball)]
    [InlineData("FlameThrower", Mode_e.FlameThrower)]
    public void A_firing_item_allocates_nothing_per_frame(string body, Mode_e mode)
    {
        // Monsters behind the player, out of the jet's and the ball's way.
        WriteRooms(3, -40f);
        BuildGame();
        StartPlaying();
        Host.StepFrames(120);
        var without = Allocated(240);

        Game.mode = mode;
        var item = Hold<IMode>(body);
        Host.StepFrames(60);
        if (item is FireHandler hand)
        {
            hand.Tap();
            Host.StepFrames(40);
            Assert.Single(World.FindAll<Projectile>());
        }

        var with = Allocated(240);
        Assert.True(item.active);
        Assert.True(with <= without, $"{body}: {with} bytes over 240 frames with the item, {without} without");
    }

    private long Allocated(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
