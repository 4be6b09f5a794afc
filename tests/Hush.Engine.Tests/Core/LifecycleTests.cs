/*
 * Pins down when the world calls component steps and when objects come and go. Most tests build
 * objects, drive World.Step by hand and compare Recorder.Journal, a static list of "label.Step"
 * entries, with the exact expected order. Frame lengths are chosen against the 0.02 s fixed step:
 * 0.02 gives one FixedUpdate, while 0.001 or 0.01 from an empty accumulator gives none. Spawner
 * and Thrower misbehave on purpose during Update, to show what a frame walk tolerates.
 */
using Hush.Engine;

namespace Hush.Engine.Tests.Core;

[Collection("World")]
public sealed class LifecycleTests : WorldTest
{
    /// <summary>
    /// The journal is static and outlives a test; without this, entries from an earlier test would
    /// break the exact comparisons.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Steps_run_in_the_frame_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // AddComponent on an active object runs Awake and OnEnable before it returns; Start waits
        // for the next step.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        World.Step(0.02f);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Journal);

        Recorder.Journal.Clear();
        EngineObject.Destroy(go);
        // Destroy only queues the object, so it still compares as alive and gets one more Update
        // and LateUpdate in the coming frame.
        Assert.True(go != null);
        Assert.False(go.IsDestroyed);
        World.Step(0.01f);
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Recorder.Journal);
        // The variables still hold their references; the engine's own == and bool conversion
        // report a destroyed object as null or false.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);
    }

    [Fact]
    public void An_object_created_inactive_is_awoken_on_first_activation_only()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        // Under an inactive parent the child is inactive too, so adding the recorder below must
        // not run even Awake.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Journal);
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake has run once by now; the second activation brings only OnEnable.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Priorities_order_creation_within_a_batch_and_the_frame_walks()
    {
        // Inside the batch Awake and OnEnable are held back. They run when it is disposed, sorted
        // by priority, so "early" comes first although it was created second.
        using (World.BeginBatch())
        {
            new GameObject("late").AddComponent<Recorder>().Label = "late";
            new GameObject("early").AddComponent<EarlyRecorder>().Label = "early";
        }

        // Labels are set after AddComponent, so the batch shows the order the steps really ran in.
        Assert.Equal(new[] { "early.Awake", "early.OnEnable", "late.Awake", "late.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();
        World.Step(0.001f);
        Assert.Equal(new[] { "early.Start", "late.Start", "early.Update", "late.Update", "early.LateUpdate", "late.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Run_time_order_table_overrides_the_attribute()
    {
        World.ExecutionOrder.Set(typeof(Recorder), -500);
        using (World.BeginBatch())
        {
            new GameObject("b").AddComponent<EarlyRecorder>();
            new GameObject("a").AddComponent<Recorder>();
        }

        // EarlyRecorder inherits the table entry of its base: both -500, so creation order holds.
        Assert.Equal(-500, World.ExecutionOrder.Of(typeof(EarlyRecorder)));
        // An entry for the exact type wins over the one inherited from its base.
        World.ExecutionOrder.Set(typeof(EarlyRecorder), 10);
        Assert.Equal(10, World.ExecutionOrder.Of(typeof(EarlyRecorder)));
    }

    /// <summary>
    /// Whole multiples of 0.02 s that fit in one frame: 0.019 holds none and 0.05 holds two with
    /// 0.01 left over. 0.3 would hold fifteen, but the cap stops at eight.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.019f, 0)]
    [InlineData(0.05f, 2)]
    [InlineData(0.3f, 8)]
    public void Fixed_steps_follow_the_accumulator_with_a_cap(float frameSeconds, int expectedFirstFrame)
    {
        // Raised so that this limit does not shorten the 0.3 s frame and the fixed-step cap is
        // what the last case meets.
        World.Time.MaximumDeltaTime = 1f;
        new GameObject("a").AddComponent<Recorder>();
        Recorder.Journal.Clear();
        World.Step(frameSeconds);
        Assert.Equal(expectedFirstFrame, Recorder.Journal.Count(s => s == "r.FixedUpdate"));
        Assert.Equal(expectedFirstFrame, World.Time.FixedStepsThisFrame);
    }

    [Fact]
    public void Fixed_steps_carry_the_remainder_and_stop_at_time_scale_zero()
    {
        new GameObject("a").AddComponent<Recorder>();
        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // Time adds up across frames: after one, 0.0167 s is too short for a step; after two,
            // 0.0333 s holds one, and the rest is carried on.
            World.Step(1f / 60f);
            counts.Add(World.Time.FixedStepsThisFrame);
        }

        // Six frames of 1/60 s hold five fixed steps of 0.02 s.
        Assert.Equal(5, counts.Sum());
        World.Time.TimeScale = 0f;
        World.Step(1f / 60f);
        Assert.Equal(0, World.Time.FixedStepsThisFrame);
    }

    [Fact]
    public void A_component_disabled_skips_frame_steps_but_keeps_start_pending_until_enabled()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // This journals an OnDisable, which the next line clears away.
        r.Enabled = false;
        Recorder.Journal.Clear();
        World.Step(0.02f);
        Assert.Empty(Recorder.Journal);
        r.Enabled = true;
        World.Step(0.02f);
        // OnEnable came from setting Enabled; the Start held back so far then runs ahead of the
        // first FixedUpdate.
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Components_added_during_a_walk_run_from_the_next_frame()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        // The child is made while Update is being walked, so it must get neither Start nor Update
        // until the next step.
        World.Step(0.001f);
        Assert.NotNull(spawner.Spawned);
        Assert.DoesNotContain("child.Update", Recorder.Journal);
        World.Step(0.001f);
        Assert.Contains("child.Start", Recorder.Journal);
        Assert.Contains("child.Update", Recorder.Journal);
    }

    [Fact]
    public void Quit_notifies_then_destroys_and_pause_reaches_every_live_component()
    {
        new GameObject("a").AddComponent<Recorder>();
        World.SetPaused(true);
        // Pausing twice notifies once: only a change of state reaches the components.
        World.SetPaused(true);
        World.SetPaused(false);
        World.Shutdown();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Pause(True)", "r.Pause(False)", "r.Quit", "r.OnDisable", "r.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void Hierarchy_search_finds_inactive_objects_only_when_asked_and_roots_keep_their_order()
    {
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var deep = new GameObject("deep");
        deep.Transform.SetParent(hidden.Transform);
        var r = deep.AddComponent<Recorder>();
        var second = new GameObject("second");

        // "deep" is active itself but sits under the inactive "hidden", so the plain search skips
        // it.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(new[] { "root", "second" }, World.SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));

        second.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "second", "root" }, World.SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        // Find takes a path of names relative to the transform, and it reaches inactive objects.
        Assert.Same(deep.Transform, root.Transform.Find("hidden/deep"));
    }

    [Fact]
    public void A_scene_load_keeps_only_what_was_kept_across_loads()
    {
        var keep = new GameObject("hub");
        keep.DontDestroyOnLoad();
        var level = new GameObject("level");
        World.SceneManager.LoadScene("Game", _ => new GameObject("fresh"));
        // The old scene's objects are destroyed at the end of the frame, so "level" is still alive
        // straight after the load.
        Assert.True(level != null);
        World.Step(0.01f);
        Assert.True(level == null);
        Assert.True(keep != null);
        // "hub" survived but is not listed among the new scene's roots.
        Assert.Equal(new[] { "fresh" }, World.SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal("Game", World.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        World.Step(0.001f);
        // The recorder's Update has to run in the same step in which the other component throws.
        Assert.Contains("r.Update", Recorder.Journal);
        Assert.True(LogSink.Contains("Thrower.Update on bad", LogLevel.Error));
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned { get; private set; }

        protected internal override void Update()
        {
            // Spawns once only; otherwise each frame would add a child and replace the one the
            // test looks at.
            if (Spawned is null)
            {
                var go = new GameObject("child");
                Spawned = go.AddComponent<Recorder>();
                Spawned.Label = "child";
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
