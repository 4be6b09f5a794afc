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
        var with = Steady(300);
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

        // A fireball's flight is measured, not its burst at the far wall (a one-off, like a cut).
        var frames = item is FireHandler ? 40 : 240;
        var with = Steady(frames);
        Assert.True(item.active);
        if (item is FireHandler)
        {
            Assert.Single(World.FindAll<Projectile>());
        }

        Assert.True(with <= without * frames / 240, $"{body}: {with} bytes over {frames} frames with the item, {without} over 240 without");
    }

    /// <summary>
    /// The least of three windows of <paramref name="frames"/> frames: what every window allocates
    /// is per frame; what only one does (a method compiled again, a pool that grew) is not.
    /// </summary>
    private long Steady(int frames) => Math.Min(Allocated(frames), Math.Min(Allocated(frames), Allocated(frames)));

    private long Allocated(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
