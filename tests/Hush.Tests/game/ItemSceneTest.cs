using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Items;
using Hush.Level;
using Hush.Menus;
using Hush.Services.Hub;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// The game scene with rooms that hold monsters and a room light, and helpers to hold an item
/// body, aim the player's gaze and play levels through.
/// </summary>
public abstract class ItemSceneTest : GameSceneTest
{
    protected static ModeHandler Handler => ModeHandler.Instance;

    protected ItemPicker Picker => Game.menuPickItem;

    /// <summary>Rooms with a light and monsters standing straight ahead of the player at these distances.</summary>
    protected void WriteRooms(int count, params float[] monsterDistances)
    {
        var monsters = string.Join(
            ", ",
            monsterDistances.Select((d, i) => $$"""
                {
                  "name": "Monster{{i}}", "tag": "Monster", "position": [0, 0, {{d}}],
                  "components": [
                    { "type": "Rigidbody", "fields": { "useGravity": false } },
                    { "type": "CapsuleCollider", "fields": { "radius": 1, "height": 6, "center": [0, 3, 0] } },
                    { "type": "Monster", "fields": { "_spot": { "ref": "Monster{{i}}/Spot", "component": "Light" } } }
                  ],
                  "children": [
                    { "name": "Model", "components": [ { "type": "Animator" } ] },
                    { "name": "Spot", "position": [0, 5, -2], "components": [ { "type": "Light", "enabled": false } ] }
                  ]
                }
                """));
        for (var i = 0; i < count; i++)
        {
            WriteContent(
                $"Maps/Map{i}",
                $$"""
                {
                  "name": "Map{{i}}",
                  "components": [ { "type": "Map" } ],
                  "children": [
                    { "name": "RoomLight", "position": [0, 20, 0], "components": [ { "type": "Light", "fields": { "type": "Point", "range": 30 } } ] }
                    {{(monsters.Length > 0 ? ", " + monsters : string.Empty)}}
                  ]
                }
                """);
        }

        WriteContent("Maps/MapSun", """{ "name": "MapSun", "components": [ { "type": "MapSun" } ] }""");
    }

    /// <summary>Mounts the shipped body of an item on the player and looks, as the player does when a level is set up.</summary>
    protected T Hold<T>(string body)
        where T : IMode
    {
        // A level built this frame sets itself up in the next one and may mount its own body first.
        Host.StepFrame();
        if (Player.character != null)
        {
            // Gone by the next frame, as when the player mounts a new body.
            EngineObject.Destroy(Player.character.GameObject);
            Host.StepFrame();
        }

        var go = World.Resources.Load<Template>("Characters/" + body)!.Instantiate(Player.Transform)!;
        var character = go.GetComponent<Character>()!;
        Player.character = character;
        character.mode.On();
        return (T)character.mode;
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed since <paramref name="since"/>.</summary>
    protected void StepUntil(float since, float seconds)
    {
        while (Time.GameTime - since < seconds - 1e-4f)
        {
            Host.StepFrame();
        }
    }

    protected static Transform Find(Component root, string path) => root.Transform.Find(path)!;

    protected static Transform Find(GameObject root, string path) => root.Transform.Find(path)!;

    protected void StartPlaying() => Game.state = States.Playing;

    protected void Win()
    {
        Game.state = States.Playing;
        Game.state = States.Win;
    }

    /// <summary>Marks the sun levels up to level 240 as won, so long runs of wins stay in ordinary rooms.</summary>
    protected static void SkipSunLevels()
    {
        for (var level = 6; level <= 240; level += 6)
        {
            World.Current.Preferences.SetInt(DataManager.SPECIAL_MAP + level + "1", 1);
        }
    }

    /// <summary>One won level and back home, the next level built.</summary>
    protected void WinAndReturn()
    {
        Win();
        Game.state = States.Home;
        Host.StepFrame();
    }

    /// <summary>Turns the player so that the camera's centre of view passes through <paramref name="point"/>.</summary>
    protected void Aim(Vector3 point)
    {
        // The eye sits above the rig's pivot, so a pitch moves it a little: settle in a few passes.
        for (var i = 0; i < 4; i++)
        {
            Player.Transform.Forward = point - Camera.Transform.Position;
        }
    }

    protected Vector3 ModelCentre(string selector) => Find(PickerDisplay, selector + "/Model").Position;

    /// <summary>Tests of faulty content check their own errors.</summary>
    protected virtual bool ExpectsErrors => false;

    /// <summary>Listener and lifecycle faults are logged, not thrown: none may have happened.</summary>
    public override void Dispose()
    {
        var errors = LogSink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToList();
        base.Dispose();
        Assert.True(ExpectsErrors || errors.Count == 0, string.Join("\n", errors));
    }

    protected const string RewardedUnit = "rewarded-unit";

    /// <summary>The game with a rewarded ad unit, the ad SDK started and one ad loaded.</summary>
    protected void BuildGameWithRewardedAd()
    {
        BuildGame(config: new VLConfig { AndroidRewarded = RewardedUnit });
        Ads.CompleteInit();
        Ads.LoadSucceeds(RewardedUnit);
    }

    /// <summary>The rewarded ad on screen is watched to its end (the reward is earned) or closed early.</summary>
    protected void FinishRewardedAd(bool watched)
    {
        Assert.Equal(RewardedUnit, Ads.Showing);
        if (watched)
        {
            Ads.CountdownCompletes();
        }

        Ads.UserCloses();
    }

    /// <summary>The level at which the last item of the shipped unlock order becomes the current one.</summary>
    protected static int LastUnlockLevel()
    {
        var file = Path.Combine(ContentRoot.Locate().FullPath, "Items", "PickerDisplay.json");
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), options);
        var fields = doc.RootElement.GetProperty("components")[0].GetProperty("fields");
        return 1 + ((fields.GetProperty("items").GetArrayLength() - 1) * fields.GetProperty("mapCountToUnlock").GetInt32());
    }

    protected static ItemSelector Selector(string name) => Handler.items.Single(s => s.GameObject.Name == name);
}
