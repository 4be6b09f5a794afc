using System.Collections;
using System.Reflection;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Items;
using Hush.Level;
using Hush.Menus;
using Hush.Services.Hub;
using Hush.Services.Simulated;

namespace Hush.Automation;

/// <summary>
/// Null-safe reads of the running game for the snapshot and the bot. What the game's classes do
/// not have yet is read by name and comes back null, so neither breaks while they grow.
/// </summary>
public static class GameProbe
{
    public const string MonsterType = "Hush.Level.Monster";
    public const string MonsterTag = "Monster";

    public static Game? Game => VLBehaviour.GAME != null ? VLBehaviour.GAME : null;

    public static Player? Player => VLBehaviour.PLAYER != null ? VLBehaviour.PLAYER : null;

    public static VLManager? Hub => VLManager.instance != null ? VLManager.instance : null;

    public static Map? Map => Game is { } g && g.map != null ? g.map : null;

    public static int? Level => VLBehaviour.DATAMANAGER != null ? VLBehaviour.DATAMANAGER.GetLevel() : null;

    /// <summary>The held item: the character's mode, else the first item under the player.</summary>
    public static IMode? Item
    {
        get
        {
            var player = Player;
            if (player is null)
            {
                return null;
            }

            var character = player.character;
            if (character != null && Members.Get(character, "mode") is IMode mode && mode != null)
            {
                return mode;
            }

            var found = player.GetComponentInChildren<IMode>();
            return found != null ? found : null;
        }
    }

    /// <summary>Every monster of the level, dead ones still in the scene included, in hierarchy order.</summary>
    public static List<Component> Monsters()
    {
        var list = new List<Component>();
        var type = Members.GameType(MonsterType);
        var map = Map;
        if (type is null || map is null)
        {
            return list;
        }

        foreach (var c in map.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (type.IsInstanceOfType(c))
            {
                list.Add(c);
            }
        }

        return list;
    }

    /// <summary>Alive: still in the map's roster (or, when the roster cannot be read, still tagged as a monster).</summary>
    public static bool IsAlive(Component monster)
    {
        if (monster == null)
        {
            return false;
        }

        if (Members.Get(Map, "monsters") is IList roster)
        {
            foreach (var m in roster)
            {
                if (ReferenceEquals(m, monster))
                {
                    return true;
                }
            }

            return false;
        }

        return monster.CompareTag(MonsterTag);
    }

    /// <summary>The game's menus: its fields whose names start with "menu", by those names.</summary>
    public static List<(string Name, Component Menu)> Menus()
    {
        var list = new List<(string, Component)>();
        var game = Game;
        if (game is null)
        {
            return list;
        }

        foreach (var field in game.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.Name.StartsWith("menu", StringComparison.Ordinal) && field.GetValue(game) is Component c && c != null)
            {
                list.Add((field.Name, c));
            }
        }

        return list;
    }

    /// <summary>The buttons of a menu held in its fields, by the fields' names.</summary>
    public static List<(string Name, Button Button)> Buttons(Component menu)
    {
        var list = new List<(string, Button)>();
        foreach (var field in menu.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.GetValue(menu) is Button b && b != null)
            {
                list.Add((field.Name, b));
            }
        }

        return list;
    }

    /// <summary>The full-screen ad on screen: "interstitial", "rewarded" or "none"; null without an ads manager.</summary>
    public static string? VisibleAd()
    {
        var ads = Hub is { } hub && hub.adsManager != null ? hub.adsManager : null;
        if (ads is null)
        {
            return null;
        }

        if (Members.GetValue<bool>(ads, "_rewardedVisible") == true)
        {
            return "rewarded";
        }

        return Members.GetValue<bool>(ads, "_interstitialVisible") == true ? "interstitial" : "none";
    }

    /// <summary>The simulated ad network's overlay (its full-screen ad, countdown and close button), or null.</summary>
    public static SimulatedAdOverlay? AdOverlay(World world) => world.FindFirst<SimulatedAdOverlay>(includeInactive: true);

    /// <summary>Whether the banner shows: the simulated network's overlay when there is one, else the ads manager's banner backdrop.</summary>
    public static bool? BannerVisible(World world)
    {
        var ads = Hub is { } hub && hub.adsManager != null ? hub.adsManager : null;
        if (ads is null)
        {
            return null;
        }

        if (AdOverlay(world) is { } overlay && overlay != null)
        {
            return overlay.BannerVisible;
        }

        return Members.Get(ads, "iBanner") is Component banner && banner != null && banner.GameObject.ActiveInHierarchy;
    }
}
