using Hush.Automation;

namespace Hush.Tests.Game;

/// <summary>The game scene built in code, driven by scripts in-process: boot builds the scene, output and errors are kept.</summary>
public abstract class ScriptTest : GameSceneTest
{
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();
    private ScriptRunner? _runner;

    protected ScriptTest() => Session = new GameSession(World, () => BuildGame(items: false));

    protected GameSession Session { get; }

    protected string Output => _output.ToString();

    protected string Errors => _errors.ToString();

    /// <summary>The JSON lines printed so far.</summary>
    protected string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Plays a script; later calls go on with the same game, pointers and held buttons.</summary>
    protected int Run(string script) => (_runner ??= new ScriptRunner(Session, _output, _errors)).RunText(script);

    /// <summary>Runs a script and fails the test, with the error output, unless it exits 0.</summary>
    protected void RunOk(string script)
    {
        var code = Run(script);
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {Errors}");
    }
}
