/*
 * Checks the comfort settings by booting the game scene, stepping its frames by hand and reading
 * captions, lights and brightness back. Play is the common way in: it boots, taps the home
 * screen's play button and confirms that a level runs; tests about defaults, brightness or the
 * first launch call Boot themselves. What must hold from the start, such as a stored brightness or
 * a missing sound device, is set before the boot, while sound effects are switched off after it,
 * through the manager that the scene brings. Captions are read through Board, and Shown narrows
 * them to the four edges.
 */
using System.Numerics;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Menus;
using Hush.Services.Data;
using Hush.Services.Feedback;
using Hush.Services.Hub;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>The comfort settings on the shipped scene: brightness, captions and fewer flashes.</summary>
[Collection("World")]
public sealed class ComfortTests : RealSceneTest
{
    /// <summary>
    /// Searched afresh at each read, inactive objects included, so the board is found while
    /// captions are hidden. The scene must have been booted first.
    /// </summary>
    private CaptionBoard Board => Game.GetComponentInChildren<CaptionBoard>(includeInactive: true)!;

    /// <summary>
    /// The state check at the end stops a test from carrying on at the home screen if the tap
    /// missed.
    /// </summary>
    private void Play()
    {
        Boot();
        Host.StepFrames(2);
        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        Assert.Equal(States.Playing, Game.state);
    }

    /// <summary>The captions at the edges that show (the middle one, for the held item's own sound, left out).</summary>
    private static IEnumerable<TextElement> Shown(CaptionBoard board) =>
        new[] { board.tLeft, board.tRight, board.tAhead, board.tBehind }.Where(t => t.Transform.Parent!.GameObject.ActiveInHierarchy);

    /// <summary>
    /// The yaw turns the player, not the music box, so the caption moves the opposite way: at 90
    /// the player faces right and the box, still in its old place, is captioned left.
    /// </summary>
    [Theory]
    [InlineData(0f, "Ahead", "music box, ahead, near")]
    [InlineData(90f, "Left", "music box, left, near")]
    [InlineData(-90f, "Right", "music box, right, near")]
    [InlineData(180f, "Behind", "music box, behind, near")]
    public void While_hiding_the_music_box_is_captioned_at_the_edge_towards_it(float yaw, string edge, string caption)
    {
        Comfort.Captions = true;
        Play();
        Hush.Core.VLBehaviour.PLAYER.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var finger = Press(Game.menuGame.bHide);
        Host.StepSeconds(1f);
        // Fails on two captions as well as on none, so it also proves that the other three edges
        // are dark.
        var shown = Assert.Single(Shown(Board));
        Assert.Equal(edge, shown.Transform.Parent!.GameObject.Name);
        Assert.Equal(caption, shown.Text);

        // The torch's click on the hide has no place: it is named in the middle.
        Assert.Equal("Torch", Board.tCentre.Text);

        // Looking again stops the music box and its caption.
        Lift(finger, Game.menuGame.bHide);
        // With two frames stepped, the caption has to go almost at once when the button is
        // released.
        Host.StepFrames(2);
        Assert.DoesNotContain(Shown(Board), t => t.Text.StartsWith("music box", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null edge means that the sound gets no caption. With the player turned by 90, the laugh is
    /// placed to the left, while the scream and the blow are expected ahead.
    /// </summary>
    [Theory]
    [InlineData("JumpScare", "Ahead", "a scream")]
    [InlineData("Punch", "Ahead", "a blow")]
    [InlineData("Laugh", "Left", "a laugh, left, far")]
    [InlineData("Lamp", "Centre", "Torch")]
    [InlineData("Click", null, null)]
    public void A_sound_that_matters_is_captioned_where_it_comes_from_even_with_the_sound_off(string sound, string? edge, string? caption)
    {
        Comfort.Captions = true;
        Play();
        VLManager.instance.soundManager.EnableEffects(false);
        Hush.Core.VLBehaviour.PLAYER.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // The wait lets captions from the level's start run out, so the one found later belongs to
        // the sound played below.
        Host.StepSeconds(2.5f);
        Assert.Empty(Shown(Board));

        VLManager.instance.soundManager.PlayEffect(sound, 0.75f);
        Host.StepFrame();
        // Takes in the centre, which Shown leaves out. ToList fixes the answer for this frame; the
        // bare query would run again at each use.
        var all = new[] { Board.tLeft, Board.tRight, Board.tAhead, Board.tBehind, Board.tCentre }.Where(t => t.Transform.Parent!.GameObject.ActiveInHierarchy).ToList();
        if (edge == null)
        {
            Assert.Empty(all);
            return;
        }

        var shown = Assert.Single(all);
        Assert.Equal(edge, shown.Transform.Parent!.GameObject.Name);
        Assert.Equal(caption, shown.Text);

        // A passing sound's caption goes after a moment.
        Host.StepSeconds(CaptionBoard.SHOW_TIME + 0.1f);
        Assert.False(shown.Transform.Parent!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The caption's cost is measured against the same scene without it, so whatever the game
    /// allocates on its own cancels out. The finger stays down throughout, which keeps the player
    /// hiding in both measurements.
    /// </summary>
    [Fact]
    public void A_caption_following_the_music_box_allocates_nothing_per_frame()
    {
        Play();
        Game.map.GetComponent<Hush.Level.Tuto>()!._step0.SetActive(false);
        Press(Game.menuGame.bHide);
        // These frames, and the 30 after captions are switched on, let one-time allocations happen
        // outside the measured stretches.
        Host.StepFrames(120);
        var without = Allocated(300);

        Comfort.Captions = true;
        Host.StepFrames(30);
        Assert.Single(Shown(Board));
        var with = Allocated(300);
        Assert.True(with <= without, $"{with} bytes over 300 frames with the caption, {without} without");
    }

    /// <summary>
    /// Counts bytes allocated on the calling thread, so work that a frame hands to another thread
    /// would not show up.
    /// </summary>
    private long Allocated(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Captions_follow_the_language_and_stay_off_unless_asked_for()
    {
        // Has to come before the assignment below, because a value once assigned counts as the
        // player's choice and hides the default.
        Assert.False(Comfort.Captions, "sound on and a device: captions start off");
        Comfort.Captions = true;
        VLManagerLanguage("DE");
        Play();
        Hush.Core.VLBehaviour.PLAYER.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var finger = Press(Game.menuGame.bHide);
        Host.StepSeconds(1f);
        Assert.Equal("Spieluhr, links, nah", Assert.Single(Shown(Board)).Text);
        Lift(finger, Game.menuGame.bHide);

        Comfort.Captions = false;
        Press(Game.menuGame.bHide);
        Host.StepSeconds(1f);
        Assert.Empty(Shown(Board));
        // Shown does not cover the centre, where the torch's click would be named, so it is
        // checked separately.
        Assert.False(Board.tCentre.Transform.Parent!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The expected default is true if either cause of silence holds, and false if neither does.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void Captions_are_on_by_default_exactly_when_the_game_cannot_be_heard(bool noDevice, bool effectsOff, bool expected)
    {
        Comfort.SoundDeviceMissing = noDevice;
        Boot();
        if (effectsOff)
        {
            VLManager.instance.soundManager.EnableEffects(false);

            // The sound setting is looked at again within a second.
            Host.StepSeconds(1.1f);
        }

        Assert.Equal(expected, Comfort.Captions);

        // The settings window shows the same, without making it the player's choice.
        var window = VLManager.instance.settingManager.settingsWindow;
        window.Show();
        Assert.Equal(expected, window.bCaptions.IsOn);
        // If opening the window stored the key, the default would stop following the sound from
        // then on.
        Assert.False(ADataManager.HasKey(Comfort.CAPTIONS));

        // A choice the player makes holds whatever the sound does.
        Comfort.Captions = !expected;
        // Choosing the opposite of the default makes sure that the value read comes from the
        // choice and not from the sound.
        Assert.Equal(!expected, Comfort.Captions);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_fewer_flashes_the_emptying_torch_dims_slowly_instead_of_flickering(bool reduce, bool cuts)
    {
        Comfort.ReduceFlashing = reduce;
        Play();

        // Past the first room's lesson, which keeps the torch from running low.
        Game.map.GetComponent<Hush.Level.Tuto>()!._step0.SetActive(false);
        var lamp = Hush.Core.VLBehaviour.PLAYER.GetComponentInChildren<Lamp>()!;
        var spot = lamp._spotLight.GetComponent<Light>()!;
        // Read while the torch is still well filled, as the reference for both outcomes.
        var full = spot.intensity;

        // 8 s of light: past the red threshold after 5.2 s of looking.
        Host.StepSeconds(5.4f);
        var sawCut = false;
        var dims = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            // Frames are sampled one at a time because a short cut could begin and end within a
            // longer step; sawCut remembers it once seen.
            Host.StepFrame();
            sawCut |= !spot.Enabled;
            dims.Add(spot.intensity);
        }

        Assert.Equal(cuts, sawCut);
        if (reduce)
        {
            Assert.True(dims[^1] < dims[0] && dims[0] < full, $"{full} → {dims[0]} → {dims[^1]}");
            // Zip pairs each sample with the next, so a, b, c gives (a, b) and (b, c). The small
            // tolerance absorbs float rounding.
            Assert.True(dims.Zip(dims.Skip(1)).All(p => p.Second <= p.First + 1e-5f), "the dim only goes down");
        }
        else
        {
            // Without the setting the flicker comes from switching the light off and on, so its
            // intensity stays at full.
            Assert.All(dims, d => Assert.Equal(full, d));
        }
    }

    /// <summary>
    /// The shares are fractions of the face light's full intensity, at 0.25 s and at 0.75 s after
    /// the kill. With a full intensity of 2, the gentle case allows about 0.6 at first and expects
    /// 1 later.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0.3f, 0.5f)]
    public void With_fewer_flashes_the_scare_lights_its_face_gently(bool reduce, float earlyShare, float lateShare)
    {
        Comfort.ReduceFlashing = reduce;
        Play();
        var monster = Game.map.monsters[0];
        // Read before KillPlayer, since the scare changes the intensity.
        var full = monster._spot.intensity;
        Game.map.KillPlayer();
        Host.StepSeconds(0.25f);
        Assert.True(monster._spot.Enabled);
        Assert.InRange(monster._spot.intensity, 0f, (full * earlyShare) + 1e-3f);
        Host.StepSeconds(0.5f);
        Assert.Equal(full * lateShare, monster._spot.intensity, 3);
    }

    /// <summary>
    /// NaN has its own row because it compares false with both bounds, so a plain clamp would pass
    /// it on; the default is expected instead.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.1f, Comfort.MIN_BRIGHTNESS)]
    [InlineData(9f, Comfort.MAX_BRIGHTNESS)]
    [InlineData(float.NaN, Comfort.DEFAULT_BRIGHTNESS)]
    public void A_stored_brightness_is_clamped_and_handed_to_the_post_pass(float stored, float applied)
    {
        ADataManager.SetFloat(Comfort.BRIGHTNESS, stored);
        Boot();
        Assert.Equal(applied, RenderEnvironment.Current.Brightness, 4);
    }

    [Fact]
    public void A_first_launch_asks_about_brightness_and_flashing_before_play_and_keeps_the_answer()
    {
        Boot(firstLaunchScreen: true);
        Host.StepFrames(2);
        var intro = Game.GetComponentInChildren<ComfortIntro>(includeInactive: true)!;
        Assert.True(intro.GameObject.ActiveInHierarchy);
        // While the intro covers the home screen, Reach must give back something other than the
        // play button; once the intro is answered it gives the button itself.
        Assert.NotSame(Game.menuHome.bPlay, Reach(Game.menuHome.bPlay));

        // The mark takes the picture's gamma, so it looks as dark as the room will.
        var dark = intro.iMark.Color.R;
        intro.sBrightness.Value = intro.sBrightness.MaxValue;
        Assert.Equal(Comfort.MAX_BRIGHTNESS, RenderEnvironment.Current.Brightness, 4);
        // For a level between 0 and 1 an exponent below one brightens: 0.04 to the power 1/2 is
        // 0.2, for example.
        Assert.Equal(MathF.Pow(ComfortIntro.MARK_LEVEL, 1f / Comfort.MAX_BRIGHTNESS), intro.iMark.Color.R, 4);
        Assert.True(intro.iMark.Color.R > dark);

        Tap(intro.bOk);
        Assert.False(intro.GameObject.ActiveInHierarchy);
        Assert.True(Comfort.IntroSeen);
        Assert.Same(Game.menuHome.bPlay, Reach(Game.menuHome.bPlay));
    }

    [Fact]
    public void The_brightness_slider_stores_and_applies_at_once()
    {
        Boot();
        Assert.Equal(Comfort.DEFAULT_BRIGHTNESS, RenderEnvironment.Current.Brightness, 4);
        var window = VLManager.instance.settingManager.settingsWindow;
        window.sBrightness!.Value = window.sBrightness.MaxValue;
        Assert.Equal(Comfort.MAX_BRIGHTNESS, RenderEnvironment.Current.Brightness, 4);
        // The fallback of 0 differs from the expected maximum, so a value that was not stored
        // would fail here.
        Assert.Equal(Comfort.MAX_BRIGHTNESS, ADataManager.GetFloat(Comfort.BRIGHTNESS, 0f), 4);
        window.bReduceFlashing!.IsOn = true;
        Assert.True(ADataManager.GetBool(Comfort.REDUCE_FLASHING, false));
    }

    private static void VLManagerLanguage(string code) => ADataManager.SetString("LANGUAGE", code);
}
