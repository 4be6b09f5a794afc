namespace Hush.Tools.Manifest;

/// <summary>The namespaces of the Android application manifest and the prefixes they usually carry.</summary>
public static class AndroidNamespaces
{
    public const string Android = "http://schemas.android.com/apk/res/android";
    public const string Tools = "http://schemas.android.com/tools";
    public const string Xmlns = "http://www.w3.org/2000/xmlns/";
    public const string AndroidPrefix = "android";
    public const string ToolsPrefix = "tools";
}
