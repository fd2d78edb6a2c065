/*
 * Gives the lifecycle tests a readable trace of engine calls. The overrides go through Note, which
 * writes the entry first and then runs the optional On handler, so a handler that throws still
 * leaves its line.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A component that writes every callback it gets into a shared journal as "name.Callback".</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Starts as a private list; tests that compare several objects replace it with a shared one,
    /// which keeps the order between them.
    /// </summary>
    public List<string> Journal = new();
    public Action<Recorder, string>? On;

    private void Note(string what)
    {
        Journal.Add($"{name}.{what}");
        On?.Invoke(this, what);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationQuit() => Note("Quit");
}
