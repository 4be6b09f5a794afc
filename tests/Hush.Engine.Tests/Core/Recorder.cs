/*
 * Appends a "Label.Step" line to one static list from each lifecycle callback, so a test can
 * compare the order of calls across several components.
 */
using Hush.Engine;

namespace Hush.Engine.Tests.Core;

/// <summary>Writes every lifecycle step it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Static, so entries outlive a component and a test; clear it before recording a new sequence.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{Label}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Label}.Quit");

    /// <summary>
    /// A bool formats capitalised: label "r" paused gives "r.Pause(True)".
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.Pause({paused})");
}

/// <summary>
/// Inherits the overrides and the default label "r", so set Label to tell its entries apart.
/// </summary>
[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder
{
}
