using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Level;
using Hush.Menus;
using Hush.Services.Hub;
using Hush.Special;
using Hush.Tests.Services;
using Vector2 = System.Numerics.Vector2;

namespace Hush.Tests.Game;

/// <summary>
/// The services hub plus a game scene built in code: the game object with the progress store and
/// the map catalogue, the player rig (at the origin, the camera 6 above it, the bare-handed body
/// of the game's own content for every item), the music-box carrier, and the six menus with their
/// buttons, the item picker overlay and the shipped picker display (the item handler and its
/// selectors). Rooms and monsters come from a content root of the test's own, so each test says
/// exactly which maps and monsters exist.
/// </summary>
public abstract class GameSceneTest : HubTest
{
    private readonly string _contentDir = Directory.CreateTempSubdirectory("hush-game-").FullName;

    protected string ContentDir => _contentDir;

    protected Hush.Core.Game Game { get; private set; } = null!;

    protected GameObject GameRoot { get; private set; } = null!;

    /// <summary>The shipped picker display built into the scene: the item handler and the item models.</summary>
    protected GameObject PickerDisplay { get; private set; } = null!;

    protected Player Player => VLBehaviour.PLAYER;

    protected Cam Cam => VLBehaviour.CAM;

    protected PositionConstraint MusicBox => Game.musicBoxConstraint;

    protected Map Map => Game.map;

    /// <summary>Height of the camera above the rig's origin.</summary>
    protected const float EyeHeight = 6f;

    /// <summary>The game camera, on the player's "Cam" child at eye height.</summary>
    protected Camera Camera => Cam.vlCamera;

    /// <summary>Copies a file of the shipped content (path without extension) into this test's content root.</summary>
    protected void CopyShippedContent(string path)
    {
        var source = Path.Combine(ContentRoot.Locate().FullPath, path + ".json");
        var file = Path.Combine(_contentDir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(source, file, overwrite: true);
    }

    protected void WriteContent(string path, string json)
    {
        var file = Path.Combine(_contentDir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    protected void WriteMaps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            WriteContent($"Maps/Map{i}", $$"""{ "name": "Map{{i}}", "components": [ { "type": "Map" } ] }""");
        }

        WriteContent("Maps/MapSun", """{ "name": "MapSun", "components": [ { "type": "MapSun" } ] }""");
    }

    /// <summary>
    /// A small monster: a capsule of the given height, tag "Monster", a gravity-free body, and a
    /// model whose animator knows the monster's parameters and states.
    /// </summary>
    protected void WriteMonster(string name, MonsterType type = MonsterType.NORMAL, float height = 6f, string extraFields = "")
    {
        WriteContent($"Monsters/{name}", $$"""
            {
              "name": "{{name}}", "tag": "Monster",
              "components": [
                { "type": "Monster", "fields": { "monsterType": "{{type}}", "_spot": { "ref": "Model/Spot" } {{extraFields}} } },
                { "type": "Rigidbody", "fields": { "useGravity": false, "freezeRotation": true } },
                { "type": "CapsuleCollider", "fields": { "radius": 1, "height": {{height}}, "center": [0, {{height / 2}}, 0] } }
              ],
              "children": [
                { "name": "Model", "components": [
                    { "type": "Animator", "fields": { "controller": {
                        "name": "{{name}}", "defaultState": "Idle",
                        "parameters": [ { "name": "cycle", "type": "Float" }, { "name": "isDescending", "type": "Bool" }, { "name": "Scare", "type": "Trigger" } ],
                        "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Scare", "length": 0.3 } ],
                        "states": [ { "name": "Idle", "clip": "Idle", "cycleOffsetParameter": "cycle" }, { "name": "Scare", "clip": "Scare" } ],
                        "anyStateTransitions": [ { "to": "Scare", "conditions": [ { "parameter": "Scare", "mode": "If" } ] } ] } } },
                    { "type": "MonsterAnimationEvents" } ],
                  "children": [
                    { "name": "Spot", "components": [ { "type": "Light", "enabled": false, "fields": { "type": "Spot" } } ] },
                    { "name": "Face", "position": [0, 6, -4] } ] }
              ]
            }
            """);
    }

    /// <summary>Map0 of one-map rooms: the given monster templates at the given positions, in roster order.</summary>
    protected void WriteRoom(params (string Template, Vector3 Position)[] monsters) => WriteRoom(string.Empty, monsters);

    protected void WriteRoom(string mapFields, params (string Template, Vector3 Position)[] monsters)
    {
        var children = string.Join(",\n", monsters.Select((m, i) =>
            $$"""{ "template": "Monsters/{{m.Template}}", "name": "M{{i}}", "position": [{{F(m.Position.X)}}, {{F(m.Position.Y)}}, {{F(m.Position.Z)}}] }"""));
        WriteContent("Maps/Map0", $$"""
            {
              "name": "Map0",
              "components": [ { "type": "Map", "fields": { {{mapFields}} } } ],
              "children": [
                { "name": "Sun", "components": [ { "type": "Light", "fields": { "type": "Directional" } } ] },
                {{children}}
              ]
            }
            """);
        WriteContent("Maps/MapSun", """{ "name": "MapSun", "components": [ { "type": "MapSun" } ] }""");
    }

    /// <summary>
    /// Builds the game with one room and enters Playing: the level is set up, the player looks. With
    /// <paramref name="sound"/> the effects are switched on, the game's own effect clips are in the
    /// content root and the camera listens.
    /// </summary>
    protected Hush.Core.Game Play(bool sound = false)
    {
        if (sound)
        {
            var effects = Path.Combine(_contentDir, "Sounds", "Effects");
            Directory.CreateDirectory(effects);
            foreach (var clip in Directory.GetFiles(Path.Combine(ContentRoot.Locate().FullPath, "Sounds", "Effects"), "*.wav"))
            {
                File.Copy(clip, Path.Combine(effects, Path.GetFileName(clip)), overwrite: true);
            }
        }

        BuildGame(numberMaps: 1, ignoreFirstMapRandom: 0, config: sound ? new VLConfig { SoundEffect = true } : null);
        if (sound)
        {
            Cam.GameObject.AddComponent<AudioListener>();
        }

        Host.StepFrame();
        Game.state = Hush.Core.Game.States.Playing;
        return Game;
    }

    protected void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>One pointer pressed, moved through <paramref name="moves"/> (one frame each), then lifted where it ended.</summary>
    protected void Touch(Vector2 start, params Vector2[] moves)
    {
        World.Input.QueuePointerDown(1, start);
        Host.StepFrame();
        var at = start;
        foreach (var m in moves)
        {
            at = m;
            World.Input.QueuePointerMove(1, at);
            Host.StepFrame();
        }

        World.Input.QueuePointerUp(1, at);
        Host.StepFrame();
    }

    protected static Monster MonsterNamed(Map map, string name) => map.monsters.First(m => m.GameObject.Name == name);

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the hub and the game scene and runs the first frame (the game enters Home).</summary>
    /// <remarks>Without <paramref name="items"/> the scene has no item handler: every level is played bare-handed, without the picker.</remarks>
    protected Hush.Core.Game BuildGame(int numberMaps = 3, int ignoreFirstMapRandom = 1, bool firstComponentIsMonster = false, VLConfig? config = null, bool items = true)
    {
        World.Resources = new Resources(new ContentRoot(_contentDir));
        if (!Directory.Exists(Path.Combine(_contentDir, "Maps")))
        {
            WriteMaps(numberMaps);
        }

        // The game's own bare-handed body, so its arms, strike events and hand volume are what is tested.
        var body = Path.Combine(_contentDir, "Characters", "Classic.json");
        if (!File.Exists(body))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(body)!);
            File.Copy(Path.Combine(ContentRoot.Locate().FullPath, "Characters", "Classic.json"), body);
        }

        foreach (var shipped in new[]
                 {
                     "Items/PickerDisplay", "Characters/Lamp", "Characters/Candle", "Characters/Camera", "Characters/Lightsaber",
                     "Characters/Taser", "Characters/Pokeball", "Items/Pokeball", "Characters/Gun", "Characters/Fireball",
                     "Characters/FlameThrower", "Fx/Fireball", "Fx/FireballHit", "Fx/Burning", "Fx/fxMuzzleFlash",
                 })
        {
            CopyShippedContent(shipped);
        }

        WriteContent("Characters/BareItem", """{ "template": "Characters/Classic", "name": "BareItem" }""");

        // The item bodies show their pictures in the upgrade menu.
        var icons = Path.Combine(_contentDir, "Sprites", "Icons");
        Directory.CreateDirectory(icons);
        foreach (var icon in Directory.GetFiles(Path.Combine(ContentRoot.Locate().FullPath, "Sprites", "Icons"), "*.png"))
        {
            File.Copy(icon, Path.Combine(icons, Path.GetFileName(icon)), overwrite: true);
        }

        BuildHub(config);
        using (World.BeginBatch())
        {
            if (firstComponentIsMonster)
            {
                // A level's component created before any other game component must still fill the registry.
                var early = new GameObject("early");
                early.AddComponent<Rigidbody>().useGravity = false;
                new GameObject("Model").Transform.SetParent(early.Transform);
                early.Transform.GetChild(0).GameObject.AddComponent<Animator>();
                early.AddComponent<Monster>();
            }

            GameRoot = new GameObject("Game");
            Game = GameRoot.AddComponent<Hush.Core.Game>();
            GameRoot.AddComponent<DataManager>();
            var catalogue = GameRoot.AddComponent<ResourcesManager>();
            catalogue.numberMaps = numberMaps;
            catalogue.ignoreFirstMapRandom = ignoreFirstMapRandom;
            catalogue.mapSun = World.Resources.Load<Template>("Maps/MapSun")!;

            var player = Child(GameRoot, "Player").AddComponent<Player>();
            // Every item plays bare-handed here, through a body of its own name: the bare-handed
            // body itself in an item's place stands for a missing body.
            var classic = World.Resources.Load<Template>("Characters/Classic")!;
            var bareItem = World.Resources.Load<Template>("Characters/BareItem")!;
            player.modes = [classic, .. Enumerable.Repeat(bareItem, 12)];
            player.lCam = Child(player.GameObject, "lCam");
            player.lGun = Child(player.GameObject, "lGun");
            player.lRadar = Child(player.GameObject, "lRadar");
            player.GameObject.SetActive(false);
            var camera = Child(player.GameObject, "Cam");
            camera.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
            var cam = camera.AddComponent<Cam>();
            cam.vlCamera = camera.AddComponent<Camera>();
            Game.musicBoxConstraint = Child(GameRoot, "MusicBox").AddComponent<PositionConstraint>();

            PickerDisplay = items ? World.Resources.Load<Template>("Items/PickerDisplay")!.Instantiate()! : BareDisplay();
            PickerDisplay.Transform.Position = new Vector3(0f, 0f, 500f);

            var canvas = Child(GameRoot, "Canvas");
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<Canvas>();
            Game.menuHome = Menu<MenuHome>(canvas, "MenuHome", m => { m.bPlay = NewButton(m, "bPlay"); m.bSetting = NewButton(m, "bSetting"); });
            Game.menuGame = Menu<MenuGame>(canvas, "MenuGame", m =>
            {
                m.bBack = NewButton(m, "bBack");
                m.bHide = NewButton(m, "bHide");
                m.bLook = NewButton(m, "bLook");
                m.bMove = NewButton(m, "bMove");
                m.bMove.GameObject.AddComponent<MovePlayerSun>();
                m.bTurn = NewButton(m, "bTurn");
                m.itemPicker = Picker(m.GameObject);
            });
            Game.menuLose = Menu<MenuLose>(canvas, "MenuLose", m => m.bRetry = NewButton(m, "bRetry"));
            Game.menuWin = Menu<MenuWin>(canvas, "MenuWin", m => m.bNext = NewButton(m, "bNext"));
            Game.menuUpgrade = Menu<MenuUpgrade>(canvas, "MenuUpgrade", m =>
            {
                m.iItem = NewImage(m, "iItem");
                m.iGauge = NewImage(m, "iGauge");
                m.tName = NewText(m, "tName");
                m.tFunction = NewText(m, "tFunction");
                m.tValue = NewText(m, "tValue");
                m.tLevel = NewText(m, "tLevel");
                m.bNoThanks = NewButton(m, "bNoThanks");
                m.bNext = NewButton(m, "bNext");
                m.bReward = NewButton(m, "bReward");
                m.iReward = Child(m.bReward.GameObject, "iReward");
            });
            Game.menuPreview = Menu<MenuPreview>(canvas, "MenuPreview", m =>
            {
                m.iItemShadow = NewImage(m, "iItemShadow");
                m.iItem = NewImage(m, "iItem");
                m.tItem = NewText(m, "tItem");
                m.bNext = NewButton(m, "bNext");
                m.bReward = NewButton(m, "bReward");
                m.iReward = Child(m.bReward.GameObject, "iReward");
            });
            Game.menuPickItem = Game.menuGame.itemPicker;
        }

        Host.StepFrame();
        return Game;
    }

    protected void Click(Button button) => button.OnClick.Invoke();

    protected static bool Visible(AMenu menu) => menu.GameObject.ActiveSelf;

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private static T Menu<T>(GameObject canvas, string name, Action<T> wire)
        where T : AMenu, new()
    {
        // Fields are wired before the menu's creation step, as a template does.
        var go = Child(canvas, name);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var menu = go.AddComponent<T>();
        wire(menu);
        return menu;
    }

    /// <summary>A button with an image pointers hit, in a row along the bottom of the reference screen, one place per name.</summary>
    private static Button NewButton(Component menu, string name)
    {
        var go = Child(menu.GameObject, name);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = ButtonPlace(name);
        rect.SizeDelta = new Vector2(180f, 160f);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>Where a named button sits in canvas units of the 1248 × 2688 reference: the bottom rows, clear of the screen centre.</summary>
    protected static Vector2 ButtonPlace(string name)
    {
        string[] order = ["bPlay", "bSetting", "bBack", "bHide", "bLook", "bMove", "bTurn", "bRetry", "bNext"];
        var i = Math.Max(0, Array.IndexOf(order, name));
        return new Vector2(130f + (200f * (i % 6)), 200f + (220f * (i / 6)));
    }

    private static Image NewImage(Component menu, string name) => Child(menu.GameObject, name).AddComponent<Image>();

    private static Text NewText(Component menu, string name) => Child(menu.GameObject, name).AddComponent<Text>();

    /// <summary>A display area with only its zone and spotlight: no item handler, no items.</summary>
    private static GameObject BareDisplay()
    {
        var display = new GameObject("PickerDisplay");
        Child(display, "Zone");
        Child(display, "Spotlight").AddComponent<Light>().type = LightType.Spot;
        return display;
    }

    private ItemPicker Picker(GameObject menuGame)
    {
        var picker = Child(menuGame, "ItemPicker").AddComponent<ItemPicker>();
        picker.tItem = NewText(picker, "tItem");
        picker.bNoItem = NewButton(picker, "bNoItem");
        picker.bChoose = NewButton(picker, "bChoose");
        picker.tChoose = NewText(picker.bChoose, "tChoose");
        picker.iReward = Child(picker.bChoose.GameObject, "iReward");
        picker._tuto = Child(picker.GameObject, "_tuto");
        picker._zone = PickerDisplay.Transform.Find("Zone")!;
        picker._spotlight = PickerDisplay.Transform.Find("Spotlight")!.GameObject.GetComponent<Light>()!;
        return picker;
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(_contentDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
