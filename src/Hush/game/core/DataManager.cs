/*
 * Keeps no progress in memory: each getter reads the preference store through ADataManager and
 * each setter writes straight to it, so a value set here is what the next query returns. The
 * special-level flag is stored per level, under a key built from the level saved at that moment.
 * Moving the level therefore also moves which flag the two special-map methods touch.
 */
using Hush.Engine;
using Hush.Services.Data;

namespace Hush.Core;

/// <summary>The game's progress in the preference store: level, special-level flags, item upgrades.</summary>
[ExecutionOrder(-1)]
public sealed class DataManager : VLBehaviour
{
    public const string PSEUDO = "PSEUDO";
    public const string LEVEL = "LEVEL";
    public const string NUMCHARACTER = "NUMCHARACTER";
    public const string UNLOCK_UPGRADE = "UPGRADE";
    public const string SPECIAL_MAP = "SPECIAL_MAP";
    public const int DEFAULT_LEVEL = 1;

    public int GetLevel() => ADataManager.GetInt(LEVEL, DEFAULT_LEVEL);

    /// <summary>The number after <paramref name="level"/>, held at the largest one so that a won top level never wraps to a negative one.</summary>
    public static int After(int level) => level == int.MaxValue ? level : level + 1;

    public int NextLevel()
    {
        var next = After(GetLevel());
        ADataManager.SetInt(LEVEL, next);
        return next;
    }

    /// <summary>
    /// Steps back but never below level 1: a stored 5 becomes 4, while 1, 0 or a negative number
    /// all become 1.
    /// </summary>
    public int PrevLevel()
    {
        var level = GetLevel();
        var prev = level > DEFAULT_LEVEL ? level - 1 : DEFAULT_LEVEL;
        ADataManager.SetInt(LEVEL, prev);
        return prev;
    }

    public bool IsSpecialMapDone() => ADataManager.GetBool(SpecialKey(), false);

    /// <summary>
    /// Marks the level stored right now, so it must run before any change of level. At level 12 the
    /// key is SPECIAL_MAP12.
    /// </summary>
    public void SetSpecialMapDone() => ADataManager.SetBool(SpecialKey(), true);

    public int GetItemLevel(string name) => ADataManager.GetInt(name, 0);

    public void SetItemLevel(string name, int level) => ADataManager.SetInt(name, level);

    /// <summary>
    /// The percent has the UPGRADE prefix because the item's level already sits under the bare
    /// name.
    /// </summary>
    public float GetItemPercent(string name) => ADataManager.GetFloat(UNLOCK_UPGRADE + name, 0f);

    public void SetItemPercent(string name, float percent) => ADataManager.SetFloat(UNLOCK_UPGRADE + name, percent);

    public string GetPseudo() => ADataManager.GetString(PSEUDO, "Player");

    public void SetPseudo(string pseudo) => ADataManager.SetString(PSEUDO, pseudo);

    /// <summary>
    /// Gives -1 until a character has been stored, which sets it apart from character 0.
    /// </summary>
    public int GetNumCharacter() => ADataManager.GetInt(NUMCHARACTER, -1);

    public void SetNumCharacter(int num) => ADataManager.SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => ADataManager.SetInt(NUMCHARACTER + Decimal(num), 1);

    /// <summary>Character 0 is always unlocked, as a side effect of every query.</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return ADataManager.GetInt(NUMCHARACTER + Decimal(num), 0) == 1;
    }

    private string SpecialKey() => SPECIAL_MAP + Decimal(GetLevel());

    private static string Decimal(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
