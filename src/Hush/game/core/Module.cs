/*
 * Gives derived components typed reads and writes on the current world's preferences, looked up
 * anew on each call so that nothing is held from an earlier world; the name goes through without a
 * prefix, so two components using one name share one value.
 */
using Hush.Engine;

namespace Hush.Core;

/// <summary>A component with raw access to the preference store, under exactly the given name.</summary>
public abstract class Module : VLBehaviour
{
    protected static int GetInt(string name, int def) => World.Current.Preferences.GetInt(name, def);

    protected static void SetInt(string name, int value) => World.Current.Preferences.SetInt(name, value);

    protected static float GetFloat(string name, float def) => World.Current.Preferences.GetFloat(name, def);

    protected static void SetFloat(string name, float value) => World.Current.Preferences.SetFloat(name, value);

    protected static string GetString(string name, string def) => World.Current.Preferences.GetString(name, def);

    protected static void SetString(string name, string value) => World.Current.Preferences.SetString(name, value);
}
