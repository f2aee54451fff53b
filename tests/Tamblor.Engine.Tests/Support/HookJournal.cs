namespace Tamblor.Engine.Tests.Support;

/// <summary>What happened in one game instance, in order, as "object.event" lines.</summary>
public static class HookJournal
{
    private static readonly InstanceLocal<List<string>> Entries = new(() => []);

    public static void Write(string entry) => Entries.Value.Add(entry);

    /// <summary>The lines written so far in the current instance, leaving the journal empty.</summary>
    public static string[] Take()
    {
        var lines = Entries.Value.ToArray();
        Entries.Value.Clear();
        return lines;
    }
}

/// <summary>Journals every lifecycle hook of its object.</summary>
public sealed class HookRecorder : Component
{
    protected override void Awake() => Note(nameof(Awake));

    protected override void OnEnable() => Note(nameof(OnEnable));

    protected override void Start() => Note(nameof(Start));

    protected override void Update() => Note(nameof(Update));

    protected override void LateUpdate() => Note(nameof(LateUpdate));

    protected override void OnDisable() => Note(nameof(OnDisable));

    protected override void OnDestroy() => Note(nameof(OnDestroy));

    private void Note(string hook) => HookJournal.Write($"{GameObject.Name}.{hook}");
}
