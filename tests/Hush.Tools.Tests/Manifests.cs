/*
 * Gives the manifest tests one sample document, short builders for the attributes and elements
 * they edit it with, and readers for checking the outcome. The element builders wrap the attribute
 * builders, so a test has to state only names and values. Nothing here keeps state: each Load
 * parses the text afresh, so a change made in one document cannot reach another.
 */
using System.Xml;
using Hush.Tools.Manifest;

namespace Hush.Tools.Tests;

/// <summary>Small manifests as the build finds them, and short ways to name their parts.</summary>
internal static class Manifests
{
    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so the XML declaration starts
    /// at the very first character, as XML requires. Tests count on the contents: two permissions
    /// and three meta-data elements, one of them inside the activity.
    /// </summary>
    public const string Game = """
        <?xml version="1.0" encoding="utf-8"?>
        <manifest xmlns:android="http://schemas.android.com/apk/res/android"
            xmlns:tools="http://schemas.android.com/tools"
            package="com.example.hush">

            <uses-permission android:name="android.permission.INTERNET" />
            <uses-permission android:name="android.permission.VIBRATE" />

            <application
                android:label="@string/app_name"
                android:icon="@mipmap/ic_launcher"
                tools:replace="android:label">
                <activity
                    android:name="com.example.hush.MainActivity"
                    android:exported="true"
                    android:screenOrientation="portrait">
                    <intent-filter>
                        <action android:name="android.intent.action.MAIN" />
                        <category android:name="android.intent.category.LAUNCHER" />
                    </intent-filter>
                    <meta-data android:name="com.example.hush.Immersive" android:value="true" />
                </activity>
                <meta-data android:name="com.example.ads.APPLICATION_ID" android:value="app-000" />
                <meta-data android:name="com.example.push.Channel" android:value="default" tools:node="replace" />
            </application>
        </manifest>

        """;

    public const string Application = "/manifest/application";

    public static XmlDocument Load(string text = Game)
    {
        // Keeps the whitespace between elements as nodes, so the layout is part of the tree that
        // is edited.
        var document = new XmlDocument { PreserveWhitespace = true };
        document.LoadXml(text);
        return document;
    }

    public static VLXmlAttribute InAndroid(string name, string value) => new(name, VLAttributeType.Android, value);

    public static VLXmlAttribute InTools(string name, string value) => new(name, VLAttributeType.Tools, value);

    public static VLXmlElement Permission(string name) =>
        new(string.Empty, "uses-permission", InAndroid("name", name));

    /// <summary>
    /// Takes the application's path, where Permission passes an empty one; Game has its elements of
    /// these two kinds in matching places, apart from the activity's meta-data.
    /// </summary>
    public static VLXmlElement MetaData(string name, string value) =>
        new(Application, "meta-data", InAndroid("name", name), InAndroid("value", value));

    /// <summary>The android:name of each element with this name, in document order.</summary>
    public static string[] Names(XmlDocument document, string elementName) =>
        document.GetElementsByTagName(elementName).Cast<XmlElement>()
            .Select(e => e.GetAttribute("name", AndroidNamespaces.Android)).ToArray();

    /// <summary>
    /// With whitespace preserved, the next sibling of an element is often just a line break, so
    /// other nodes are passed over. Gives null when no element follows.
    /// </summary>
    public static XmlElement? NextElement(XmlNode node)
    {
        for (var next = node.NextSibling; next != null; next = next.NextSibling)
        {
            if (next is XmlElement element)
            {
                return element;
            }
        }

        return null;
    }
}
