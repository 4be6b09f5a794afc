using Hush.Engine.RaylibBackend;
using Hush.Engine.RaylibBackend.Rendering;

namespace Hush.Engine.Raylib.Tests;

/// <summary>
/// The one window of the test process (raylib makes one per process), opened on first use on its
/// own thread and kept for every window test. Each test builds a fresh world and draws it.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 360;
    public const int Height = 640;

    private readonly WindowThread _thread = new();
    private WindowHost? _host;
    private SceneRenderer? _renderer;

    public WindowHost Host => _host ?? throw new InvalidOperationException("the window is opened by Run");

    public SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window is opened by Run");

    /// <summary>Runs <paramref name="test"/> on the window's thread with the window open.</summary>
    public T Run<T>(Func<T> test) => _thread.Run(() =>
    {
        Open();
        return test();
    });

    public void Run(Action test) => Run(() =>
    {
        test();
        return 0;
    });

    public void Dispose()
    {
        _thread.Run(() =>
        {
            _host?.Dispose();
            _host = null;
        });
        _thread.Dispose();
    }

    private void Open()
    {
        if (_host is not null)
        {
            return;
        }

        _renderer = new SceneRenderer();
        _host = new WindowHost(new WindowOptions { Width = Width, Height = Height, MinWidth = 200, MinHeight = 320, VSync = false, Sound = false, Title = "Hush tests" }, _renderer);
        _host.Open();
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}
