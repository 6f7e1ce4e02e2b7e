/*
 * Serves the scene tests as a component that logs its lifecycle calls and carries fields for
 * checking how cloning treats them.
 */
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Scene;

/// <summary>Records every lifecycle call into a shared journal as "name:Event".</summary>
public class Probe : Component
{
    public List<string>? Journal;
    public string Tag = "";
    public SceneObject? Friend;
    public int[] Numbers = [1, 2, 3];
    [NonSerialized] public int RuntimeCounter;

    /// <summary>
    /// Does nothing while Journal is null. On an active object Awake and OnEnable run inside
    /// AddComponent, before a caller can set Journal, so they go unrecorded.
    /// </summary>
    private void Add(string e) => Journal?.Add($"{Tag}:{e}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() { RuntimeCounter++; Add("Update"); }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
