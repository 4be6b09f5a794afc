/*
 * Assembles a one-off picture of a running game by reading the session's world, the objects
 * GameProbe finds and the log. Build is the entry point and calls one private method per section;
 * the sections don't depend on each other or on call order, and nothing is kept between calls. A
 * section without its subject returns null, which stays in the result as a key with a null value,
 * so a reader can tell "not there" from false, zero or empty. Some members are read by name
 * through Members, so renaming one in the game compiles but changes what is reported here.
 */
using System.Text.Json.Nodes;
using Hush.Engine;
using Hush.Engine.UI;

namespace Hush.Automation;

/// <summary>
/// The state of a running game as one JSON object: clocks, the game's state, the player, the
/// monsters, menus and buttons, the menus' texts, ads, sounds, the preference store, analytics
/// sessions and the errors logged. Every part the running game lacks is null. docs/automation.md
/// lists the fields.
/// </summary>
public static class StateSnapshot
{
    /// <summary>The prefix the sound manager gives each effect player's object, followed by its pool key.</summary>
    public const string EffectObjectPrefix = "AudioSourceEffects-";

    /// <summary>
    /// Caps only the listed messages; the count beside them still covers every error of the
    /// baseline.
    /// </summary>
    private const int RecentErrors = 10;
    /// <summary>
    /// Measured in chars before the ellipsis is added, so a cut message comes out at 301.
    /// </summary>
    private const int ErrorLength = 300;

    /// <summary>
    /// Each section must hand back a newly built node: a JsonNode can have only one parent, so a
    /// cached one would throw when added to a second snapshot.
    /// </summary>
    public static JsonObject Build(GameSession session, LogBaseline baseline)
    {
        var world = session.World;
        var t = world.Time;
        return new JsonObject
        {
            ["time"] = JsonValues.Number(t.TimeAsDouble),
            ["unscaledTime"] = JsonValues.Number(t.UnscaledTimeAsDouble),
            ["frame"] = t.FrameCount,
            ["timeScale"] = JsonValues.Number(t.TimeScale),
            ["paused"] = world.IsPaused,
            ["booted"] = session.Booted,
            ["game"] = GamePart(),
            ["player"] = PlayerPart(),
            ["monsters"] = MonstersPart(),
            ["turning"] = TurningPart(),
            ["menus"] = MenusPart(),
            ["buttons"] = ButtonsPart(),
            ["texts"] = TextsPart(),
            ["ads"] = AdsPart(world),
            ["sounds"] = SoundsPart(world),
            ["prefs"] = PrefsPart(world),
            ["analytics"] = AnalyticsPart(session),
            ["errors"] = ErrorsPart(baseline),
        };
    }

    private static JsonObject? GamePart()
    {
        var game = GameProbe.Game;
        if (game is null)
        {
            return null;
        }

        // The map is looked up apart from the game, so a game without a map still reports its
        // state and mode, with map and mapReady null.
        var map = GameProbe.Map;
        return new JsonObject
        {
            ["state"] = game.state.ToString(),
            ["mode"] = game.mode.ToString(),
            ["level"] = GameProbe.Level,
            ["map"] = map is null ? null : map.GameObject.Name,
            ["mapReady"] = map is null ? null : Members.GetValue<bool>(map, "hasGameStarted"),
            ["sunLevel"] = game.mapSun != null,
        };
    }

    private static JsonObject? PlayerPart()
    {
        var player = GameProbe.Player;
        if (player is null)
        {
            return null;
        }

        // Character and item can each be missing while the player exists. A null "dead" therefore
        // means there is no character to ask, not that the player is alive.
        var character = player.character;
        var item = GameProbe.Item;
        return new JsonObject
        {
            ["active"] = player.GameObject.ActiveInHierarchy,
            ["position"] = JsonValues.Of(player.Transform.Position),
            ["euler"] = JsonValues.Of(player.Transform.EulerAngles),
            ["action"] = Members.Get(player, "action")?.ToString(),
            ["canControl"] = player.canControl,
            ["hiding"] = Members.GetValue<bool>(player, "_isHiding"),
            ["dead"] = character != null ? character.dead : null,
            ["item"] = item is null ? null : item.GetType().Name,
        };
    }

    private static JsonArray? MonstersPart()
    {
        // Null says the game has no such monster type at all; a game that has the type but no
        // monsters gives an empty array.
        if (Members.GameType(GameProbe.MonsterType) is null)
        {
            return null;
        }

        var array = new JsonArray();
        // Nothing is filtered by life or activity here, unlike SoakBot.Nearest, so readers must
        // check "alive" themselves.
        foreach (var m in GameProbe.Monsters())
        {
            array.Add(new JsonObject
            {
                ["name"] = m.GameObject.Name,
                ["kind"] = Members.Get(m, "monsterType")?.ToString(),
                ["position"] = JsonValues.Of(m.Transform.Position),
                ["move"] = Members.GetValue<bool>(m, "move"),
                ["killing"] = Members.GetValue<bool>(m, "_isKilling"),
                ["alive"] = GameProbe.IsAlive(m),
                ["side"] = Members.Get(m, "currentTurn")?.ToString(),
            });
        }

        return array;
    }

    /// <summary>A turning room: the side faced, the screen that is on, and whether it shows a monster live.</summary>
    private static JsonObject? TurningPart()
    {
        var map = GameProbe.Map;
        if (map is null || !map.isSpecialMap)
        {
            return null;
        }

        // With no screen system or no current screen, "facing" is still reported and the four
        // screen fields are null; "on" is false only for a screen that exists and is off.
        var screen = map.tvSystemAB != null ? map.tvSystemAB.currentTV : null;
        return new JsonObject
        {
            ["facing"] = map.currentTurn.ToString(),
            ["screen"] = screen != null ? screen.currentTurn.ToString() : null,
            ["on"] = screen != null ? screen.isEnab : null,
            ["live"] = screen != null ? screen.shows : null,
            ["showing"] = screen != null && screen.currentMonster != null ? screen.currentMonster.GameObject.Name : null,
        };
    }

    private static JsonObject? MenusPart()
    {
        if (GameProbe.Game is null)
        {
            return null;
        }

        var menus = new JsonObject();
        foreach (var (name, menu) in GameProbe.Menus())
        {
            // Active in hierarchy, so a menu switched on beneath an inactive parent counts as not
            // shown.
            menus[name] = menu.GameObject.ActiveInHierarchy;
        }

        return menus;
    }

    private static JsonObject? ButtonsPart()
    {
        var game = GameProbe.Game;
        // Only the buttons of the in-game menu are covered, so the section is null without that
        // menu even when others are open.
        if (game is null || game.menuGame == null)
        {
            return null;
        }

        var buttons = new JsonObject();
        foreach (var (name, button) in GameProbe.Buttons(game.menuGame))
        {
            buttons[name] = button.GameObject.ActiveInHierarchy;
        }

        return buttons;
    }

    /// <summary>For each visible menu, the text of each label shown, by the label's object name ("#2" on a repeated name).</summary>
    private static JsonObject? TextsPart()
    {
        if (GameProbe.Game is null)
        {
            return null;
        }

        var texts = new JsonObject();
        foreach (var (name, menu) in GameProbe.Menus())
        {
            // A hidden menu gets no key, while a visible one without enabled labels gets an empty
            // object.
            if (!menu.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var labels = new JsonObject();
            foreach (var label in menu.GetComponentsInChildren<TextElement>())
            {
                if (!label.Enabled)
                {
                    continue;
                }

                var key = label.GameObject.Name;
                // Tries suffixes from 2 until one is free: three labels named "Title" become
                // "Title", "Title#2" and "Title#3". Numbers follow the order in which labels are
                // visited and skip disabled ones, so a suffix is no lasting identity.
                for (var n = 2; labels.ContainsKey(key); n++)
                {
                    key = label.GameObject.Name + "#" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }

                labels[key] = label.DisplayText;
            }

            texts[name] = labels;
        }

        return texts;
    }

    private static JsonObject? AdsPart(World world)
    {
        var visible = GameProbe.VisibleAd();
        // When no ad state can be read the whole section is null, and the banner is not looked up
        // either.
        return visible is null ? null : new JsonObject
        {
            ["visible"] = visible,
            ["banner"] = GameProbe.BannerVisible(world),
        };
    }

    private static JsonArray? SoundsPart(World world)
    {
        var audio = world.FindSystem<AudioSystem>();
        if (audio is null)
        {
            // Without an audio system the result is an empty array, the same as when no voice is
            // playing.
            return new JsonArray();
        }

        var sounds = new JsonArray();
        foreach (var voice in audio.Voices)
        {
            var source = voice.Source;
            // A voice may have no source; the empty name then fails the prefix test, leaving key,
            // object and position null.
            var holder = source != null ? source.GameObject.Name : string.Empty;
            var pool = holder.StartsWith(EffectObjectPrefix, StringComparison.Ordinal) ? holder[EffectObjectPrefix.Length..] : null;
            var clip = voice.Clip != null ? voice.Clip.Name : null;
            sounds.Add(new JsonObject
            {
                ["name"] = clip,
                ["key"] = pool is not null && clip is not null && pool.StartsWith(clip, StringComparison.Ordinal) ? pool[clip.Length..] : pool,
                ["object"] = source != null ? ScenePaths.Of(source.GameObject) : null,
                ["position"] = source != null ? JsonValues.Of(source.Transform.Position) : null,
                ["loop"] = voice.Loop,
                ["paused"] = voice.IsPaused,
                ["gain"] = JsonValues.Number(voice.Gain),
            });
        }

        return sounds;
    }

    private static JsonObject? PrefsPart(World world)
    {
        // Listing all entries needs ReadAll of PreferenceStore, so any other preferences
        // implementation yields null.
        if (world.Preferences is not PreferenceStore store)
        {
            return null;
        }

        var prefs = new JsonObject();
        foreach (var (key, value) in store.ReadAll())
        {
            // Kinds other than Int and Float are written as text, with null text as an empty
            // string; a new numeric kind needs its own arm.
            prefs[key] = value.Kind switch
            {
                PreferenceKind.Int => JsonValue.Create(value.Int),
                PreferenceKind.Float => JsonValues.Number(value.Float),
                _ => JsonValue.Create(value.Text ?? string.Empty),
            };
        }

        return prefs;
    }

    private static JsonObject? AnalyticsPart(GameSession session)
    {
        var analytics = GameProbe.Hub is { } hub && hub.analyticsManager != null ? hub.analyticsManager : null;
        return analytics is null ? null : new JsonObject
        {
            ["posted"] = session.SessionsPosted,
            ["queued"] = analytics.Outbox?.Count,
        };
    }

    private static JsonObject ErrorsPart(LogBaseline baseline)
    {
        var errors = baseline.Errors;
        var recent = new JsonArray();
        var kept = Log.RecentErrors();
        // Takes the tail of the kept log: with 50 kept, 3 errors start at 47 and 25 errors at 40.
        // With 4 kept and 25 counted, 4 - 10 is negative and is raised to 0.
        var from = Math.Max(kept.Length - Math.Min(errors, RecentErrors), 0);
        for (var i = from; i < kept.Length; i++)
        {
            var line = kept[i];
            // Keeps the first line only, which drops any stack trace below it.
            var cut = line.IndexOf('\n', StringComparison.Ordinal);
            line = cut >= 0 ? line[..cut] : line;
            recent.Add(line.Length > ErrorLength ? line[..ErrorLength] + "…" : line);
        }

        return new JsonObject
        {
            ["count"] = errors,
            ["warnings"] = baseline.Warnings,
            ["exceptions"] = baseline.Exceptions,
            ["recent"] = recent,
        };
    }
}
