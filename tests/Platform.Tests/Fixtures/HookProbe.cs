/*
 * Records lifecycle calls for tests that check which hooks ran and in what order.
 */
using Platform.UI;

namespace Platform.Tests.Fixtures;

/// <summary>Writes every lifecycle hook it gets into a shared journal as "name.Hook".</summary>
public sealed class HookProbe : Component
{
    /// <summary>
    /// Settable, so that several probes can be given one list and their calls interleave in order,
    /// with `Tag` telling them apart. A probe given none writes to its own.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "probe";

    public int Updates { get; private set; }

    protected internal override void Awake() => Journal.Add($"{Tag}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void Update()
    {
        Updates++;
        Journal.Add($"{Tag}.Update");
    }

    protected internal override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}
