using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Level;
using Hush.Menus;
using Hush.Services;
using Hush.Tests.Services;

namespace Hush.Tests.Game;

/// <summary>
/// The services hub plus a game scene built in code: the game object with the progress store and
/// the map catalogue, the player with its camera and camera light, the six menus with their
/// buttons and panels, the item picker overlay, and the shipped item picker display (the item
/// handler and its selectors). Rooms come from a content root of the test's own, so each test says
/// exactly which maps exist; the item bodies and the display are copied from the shipped content.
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

    /// <summary>The game camera, on the player's "Cam" child at eye height.</summary>
    protected Camera Camera => Cam.vlCamera;

    protected const float EyeHeight = 6f;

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

    /// <summary>Builds the hub and the game scene and runs the first frame (the game enters Home).</summary>
    protected Hush.Core.Game BuildGame(int numberMaps = 3, int ignoreFirstMapRandom = 1, bool firstComponentIsMonster = false, VLConfig? config = null)
    {
        World.Resources = new Resources(new ContentRoot(_contentDir));
        if (!Directory.Exists(Path.Combine(_contentDir, "Maps")))
        {
            WriteMaps(numberMaps);
        }

        foreach (var shipped in new[] { "Items/PickerDisplay", "Characters/Lamp", "Characters/Candle", "Characters/Camera" })
        {
            CopyShippedContent(shipped);
        }

        BuildHub(config);
        using (World.BeginBatch())
        {
            if (firstComponentIsMonster)
            {
                // A level's component created before any other game component must still fill the registry.
                new GameObject("early").AddComponent<Map>();
            }

            GameRoot = new GameObject("Game");
            Game = GameRoot.AddComponent<Hush.Core.Game>();
            GameRoot.AddComponent<DataManager>();
            var catalogue = GameRoot.AddComponent<ResourcesManager>();
            catalogue.numberMaps = numberMaps;
            catalogue.ignoreFirstMapRandom = ignoreFirstMapRandom;
            catalogue.mapSun = World.Resources.Load<Template>("Maps/MapSun")!;

            var player = Child(GameRoot, "Player").AddComponent<Player>();
            player.GameObject.SetActive(false);
            player.lCam = Child(player.GameObject, "lCam");
            player.lCam.SetActive(false);
            var camera = Child(player.GameObject, "Cam");
            camera.Transform.LocalPosition = new System.Numerics.Vector3(0f, EyeHeight, 0f);
            var cam = camera.AddComponent<Cam>();
            cam.vlCamera = camera.AddComponent<Camera>();

            PickerDisplay = World.Resources.Load<Template>("Items/PickerDisplay")!.Instantiate()!;
            PickerDisplay.Transform.Position = new System.Numerics.Vector3(0f, 0f, 500f);

            var canvas = Child(GameRoot, "Canvas");
            Game.menuHome = Menu<MenuHome>(canvas, "MenuHome", m => { m.bPlay = NewButton(m, "bPlay"); m.bSetting = NewButton(m, "bSetting"); });
            Game.menuGame = Menu<MenuGame>(canvas, "MenuGame", m =>
            {
                m.bBack = NewButton(m, "bBack");
                m.bHide = NewButton(m, "bHide");
                m.bLook = NewButton(m, "bLook");
                m.bMove = NewButton(m, "bMove");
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
        var menu = go.AddComponent<T>();
        wire(menu);
        return menu;
    }

    private static Button NewButton(Component menu, string name) => Child(menu.GameObject, name).AddComponent<Button>();

    private static Image NewImage(Component menu, string name) => Child(menu.GameObject, name).AddComponent<Image>();

    private static Text NewText(Component menu, string name) => Child(menu.GameObject, name).AddComponent<Text>();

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
