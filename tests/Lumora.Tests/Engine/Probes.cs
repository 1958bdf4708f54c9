// Small components the engine tests attach to objects to watch what the loop does.
namespace Lumora.Tests.Engine;

using System.Collections;
using Lumora.Engine.Input;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;

/// <summary>Records its lifecycle calls as "name:Callback" into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    public Action? OnUpdateDo { get; set; }
    public int Updates, FixedUpdates;

    private void Note(string what) => Journal.Add(Label + ":" + what);
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Updates++; if (Updates == 1) Note("Update"); OnUpdateDo?.Invoke(); }
    protected override void FixedUpdate() => FixedUpdates++;
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Runs routines and delayed calls handed to it; counts calls of its named operations.</summary>
public sealed class Runner : Component
{
    public int Ticks, Pings;
    public string? Received;

    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);
    // Private on purpose: the engine reaches an operation invoked by name whatever its access.
#pragma warning disable IDE0051
    private void Tick() => Ticks++;
#pragma warning restore IDE0051
    public void Ping() => Pings++;
    public void Say(string text) => Received = text;
}

/// <summary>Counts pointer events of every kind.</summary>
public sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public int Enters, Exits, LeftClicks, RightClicks;
    public void OnPointerEnter(PointerEventData e) => Enters++;
    public void OnPointerExit(PointerEventData e) => Exits++;
    public void OnPointerClick(PointerEventData e) { if (e.Button == PointerButton.Left) LeftClicks++; else if (e.Button == PointerButton.Right) RightClicks++; }
}
