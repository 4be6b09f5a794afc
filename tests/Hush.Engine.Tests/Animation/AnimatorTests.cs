/*
 * Drives an animator through a small character controller written as JSON: a looping Idle that
 * moves the arm, and a Strike that a trigger starts and that returns to Idle at its end.
 * MakeCharacter builds a fresh character for each test, and time then passes either through whole
 * world frames or through direct calls to Tick where exact times matter. The EventLog component
 * records the animation events by name, so tests can count how often each one fired. Reports of
 * bad input are counted in the log sink of the base class.
 */
using System.Numerics;
using Hush.Engine;

namespace Hush.Engine.Tests.Animation;

[Collection("World")]
public sealed class AnimatorTests : WorldTest
{
    // The character's strike: a trigger starts it, two events open and close the hand.
    private const string CharacterJson = """
    {
      "name": "Character",
      "parameters": [
        { "name": "Look", "type": "Bool", "defaultBool": true },
        { "name": "Tap", "type": "Trigger" },
        { "name": "cycle", "type": "Float" }
      ],
      "clips": [
        { "name": "Idle", "length": 1, "loop": true,
          "tracks": [ { "path": "Arm", "property": "Position",
                        "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 1, 0] }, { "time": 1, "value": [0, 0, 0] } ] } ],
          "events": [ { "time": 0.5, "function": "Breathe" } ] },
        { "name": "Strike", "length": 0.5,
          "tracks": [ { "path": "Arm", "property": "Rotation", "interpolation": "Step",
                        "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.2, "value": { "x": 90, "y": 0, "z": 0 } } ] } ],
          "events": [ { "time": 0.1, "function": "OnBeginTap" }, { "time": 0.45, "function": "OnEndTap" } ] }
      ],
      "states": [
        { "name": "Idle", "clip": "Idle", "cycleOffsetParameter": "cycle",
          "transitions": [ { "to": "Strike", "conditions": [ { "parameter": "Tap", "mode": "If" } ] } ] },
        { "name": "Strike", "clip": "Strike",
          "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] }
      ]
    }
    """;

    /// <summary>
    /// The child must be called Arm, because the tracks of both clips find their target by that
    /// path. Each call parses the controller anew, so a test may change its clips without touching
    /// another character's.
    /// </summary>
    private (Animator Animator, Transform Arm, EventLog Events) MakeCharacter(string name = "Character")
    {
        var controller = AnimatorController.FromJson(CharacterJson, out var error);
        Assert.True(controller is not null, error);
        var go = new GameObject(name);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(go.Transform);
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, arm.Transform, log);
    }

    private void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(dt);
        }
    }

    [Fact]
    public void TriggerStartsTheStrikeIsConsumedAndEachEventFiresOncePerStrike()
    {
        var (animator, arm, log) = MakeCharacter();
        Frames(5);
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Tap");
        Frames(1);
        Assert.True(animator.IsInState("Strike"));
        // Taking the transition consumes the trigger, otherwise Strike would start again as soon
        // as Idle is back.
        Assert.False(animator.GetBool("Tap"));

        // 60 frames are one second: the strike takes half of it, fires at 0.1 and 0.45 s and
        // leaves at exit time 1, the end of the clip. Idle may breathe in the rest, so that event
        // is filtered out.
        Frames(60);
        Assert.Equal(new[] { "OnBeginTap", "OnEndTap" }, log.Calls.Where(c => c != "Breathe"));
        Assert.True(animator.IsInState("Idle"));
        // Idle has no rotation track, so the arm must fall back to its rest rotation and not keep
        // the strike's 90 degrees.
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);

        // A trigger set while no transition tests it waits; the next strike fires its events again.
        animator.SetTrigger("Tap");
        Frames(40);
        Assert.Equal(4, log.Calls.Count(c => c != "Breathe"));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    public void LoopEventFiresOncePerPassWhateverTheFrameLength(float dt)
    {
        var (animator, _, log) = MakeCharacter();
        var elapsed = 0f;
        // The limit lies between the third pass at 2.5 s and the fourth at 3.5 s, so each frame
        // length ends with the same count: steps of 0.3 stop near 3.0 s and steps of 0.07 near
        // 3.15 s.
        while (elapsed + dt <= 3.2f)
        {
            animator.Tick(dt);
            elapsed += dt;
        }

        // Passes crossed at 0.5, 1.5 and 2.5 s.
        Assert.Equal(3, log.Calls.Count(c => c == "Breathe"));
    }

    [Fact]
    public void FrameThatJumpsOverSeveralPassesFiresEachPassAndSpeedChangesCountOnce()
    {
        var (animator, _, log) = MakeCharacter();
        animator.Tick(2.6f);
        // One tick of 2.6 s runs over 0.5, 1.5 and 2.5 s, and each pass counts although no frame
        // ended between them.
        Assert.Equal(3, log.Calls.Count(c => c == "Breathe"));

        animator.Speed = 0.25f;
        animator.Tick(1.2f); // clip time 2.6 -> 2.9
        animator.Speed = 4f;
        animator.Tick(0.1f); // 2.9 -> 3.3: passes 3.5 not yet
        animator.Tick(0.1f); // 3.3 -> 3.7: 3.5 crossed once
        Assert.Equal(4, log.Calls.Count(c => c == "Breathe"));
    }

    [Fact]
    public void SpeedZeroFreezesPoseEventsAndTransitions()
    {
        var (animator, arm, log) = MakeCharacter();
        // 15 frames are 0.25 s, which leaves the arm halfway up and the Breathe event at 0.5 s
        // still ahead.
        Frames(15);
        animator.Speed = 0f;
        var pose = arm.LocalPosition;
        Assert.NotEqual(Vector3.Zero, pose);

        animator.SetTrigger("Tap");
        // Two seconds at normal speed would fire Breathe and take the transition to Strike.
        Frames(120);
        Assert.Equal(pose, arm.LocalPosition);
        Assert.True(animator.IsInState("Idle"));
        Assert.Empty(log.Calls);

        animator.Speed = 1f;
        Frames(1);
        // The trigger set during the freeze was kept, so the first running frame takes it.
        Assert.True(animator.IsInState("Strike"));
    }

    [Fact]
    public void KeysAreInterpolatedAndTheCycleOffsetShiftsThePhase()
    {
        var (a, armA, _) = MakeCharacter("A");
        var (b, armB, _) = MakeCharacter("B");
        // The offset is a fraction of the cycle: B starts at 0.25 and after 0.25 s is at the top
        // key at 0.5, while A is halfway to it with a height of 0.5.
        b.SetFloat("cycle", 0.25f);
        a.Tick(0.25f);
        b.Tick(0.25f);
        Assert.Equal(0.5f, armA.LocalPosition.Y, 4);
        Assert.Equal(1f, armB.LocalPosition.Y, 4);

        // Half of the 0.5 s strike is 0.25 s, past the step key at 0.2 s, so the full 90 degrees
        // hold. The tick of zero applies the pose without moving time.
        a.Play("Strike", 0.5f);
        a.Tick(0f);
        Assert.Equal(90f, armA.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void RebindRestoresPoseParametersAndDefaultState()
    {
        var (animator, arm, _) = MakeCharacter();
        // This position is set before the first tick, so it belongs to the rest pose that Rebind
        // must give back after the Idle track has written over it.
        arm.LocalPosition = new Vector3(3, 0, 0);
        animator.SetBool("Look", false);
        animator.Tick(0.25f);
        animator.SetTrigger("Tap");
        animator.Tick(0.1f);
        Assert.True(animator.IsInState("Strike"));

        animator.Rebind();
        Assert.True(animator.IsInState("Idle"));
        Assert.True(animator.GetBool("Look"));
        Assert.Equal(new Vector3(3, 0, 0), arm.LocalPosition);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void EventsReachEveryComponentWithTheMethodAndTakeTheirArgument()
    {
        var (animator, _, log) = MakeCharacter();
        var second = animator.GameObject.AddComponent<EventLog>();
        var clip = animator.controller!.clips[1];
        // The first event has a receiver that takes a float, the second names a method that no
        // component has.
        clip.events = new[] { new AnimationEvent { time = 0.1f, function = "Laugh", floatParameter = 0.75f }, new AnimationEvent { time = 0.2f, function = "Nobody" } };
        animator.Play("Strike");
        animator.Tick(0.3f);
        animator.Play("Strike");
        animator.Tick(0.3f);

        Assert.Equal(new[] { "Laugh 0.75", "Laugh 0.75" }, log.Calls);
        Assert.Equal(2, second.Calls.Count);
        // The missing method is passed on both plays but warned about only once.
        Assert.Equal(1, LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("Nobody")));
    }

    [Fact]
    public void BadControllerAndUnknownNamesAreReportedNotThrown()
    {
        Assert.Null(AnimatorController.FromJson("""{ "states": [ { "name": "A", "clip": "missing" } ] }""", out var error));
        Assert.Contains("missing", error);
        Assert.Null(AnimatorController.FromJson("{ not json", out error));

        var (animator, _, _) = MakeCharacter();
        animator.SetFloat("nope", 1f);
        animator.SetFloat("nope", 2f);
        // Not-a-number values must be refused, since they would spread into the clip time and the
        // pose.
        animator.SetFloat("cycle", float.NaN);
        animator.Speed = float.NaN;
        animator.Play("Nowhere");
        Frames(2);
        // Five bad calls on the animator leave only four reports, so a repeated mistake does not
        // fill the log on each call.
        Assert.Equal(2, LogSink.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(2, LogSink.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(1f, animator.Speed);
    }

    [Fact]
    public void ControllerSurvivesARoundTripThroughJson()
    {
        var c = AnimatorController.FromJson(CharacterJson, out _)!;
        var again = AnimatorController.FromJson(c.ToJson(), out var error);
        Assert.True(again is not null, error);
        Assert.Equal(c.ToJson(), again!.ToJson());
        // The source JSON writes this key as an object with x, y and z and the others as arrays,
        // and both forms must read as the same kind of vector.
        Assert.Equal(new Vector3(90, 0, 0), again.clips[1].tracks[0].keys[1].value);
    }

    /// <summary>
    /// Receives events by method name. Breathe is private and must be found all the same, and Laugh
    /// gets the event's float parameter.
    /// </summary>
    private sealed class EventLog : Component
    {
        public List<string> Calls { get; } = new();

        public void OnBeginTap() => Calls.Add("OnBeginTap");

        public void OnEndTap() => Calls.Add("OnEndTap");

        public void Laugh(float volume) => Calls.Add($"Laugh {volume:0.##}");

        private void Breathe() => Calls.Add("Breathe");
    }
}
