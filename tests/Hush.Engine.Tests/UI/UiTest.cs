using System.Numerics;
using Hush.Engine.UI;

namespace Hush.Engine.Tests.UI;

/// <summary>A world on the reference screen (canvas units are pixels) with helpers to build interface trees and drive pointers.</summary>
public abstract class UiTest : WorldTest
{
    protected UiTest()
    {
        World.Screen.Width = 1248;
        World.Screen.Height = 2688;
    }

    protected UiSystem Ui => World.GetSystem<UiSystem>();

    /// <summary>Error lines logged so far (exceptions are logged as errors).</summary>
    protected int Errors => LogSink.Lines.Count(l => l.Level == LogLevel.Error);

    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object under <paramref name="parent"/> with its centre at <paramref name="center"/> of the parent's lower-left corner.</summary>
    protected static RectTransform MakeRect(string name, Component parent, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A control with an image of its own (what pointers hit).</summary>
    protected static T MakeControl<T>(string name, Component parent, Vector2 center, Vector2 size)
        where T : Component, new()
    {
        var rect = MakeRect(name, parent, center, size);
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<T>();
    }

    protected void Down(int id, float x, float y) => World.Input.QueuePointerDown(id, new Vector2(x, y));

    protected void Move(int id, float x, float y) => World.Input.QueuePointerMove(id, new Vector2(x, y));

    protected void Up(int id, float x, float y) => World.Input.QueuePointerUp(id, new Vector2(x, y));

    protected void Frame(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Press and release at one point, one frame each.</summary>
    protected void Tap(float x, float y, int id = 1)
    {
        Down(id, x, y);
        Frame();
        Up(id, x, y);
        Frame();
    }

    protected void Type(string text)
    {
        World.Input.QueueText(text);
        Frame();
    }

    protected void PressKey(Key key)
    {
        World.Input.QueueKeyDown(key);
        Frame();
        World.Input.QueueKeyUp(key);
        Frame();
    }
}
