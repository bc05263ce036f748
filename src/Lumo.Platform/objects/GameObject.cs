using Lumo.Platform.Audio;
using Lumo.Platform.Ui;

namespace Lumo.Platform.Objects;

/// <summary>
/// An object of a scene: a name, a tag, its behaviours, an optional UI document and sound sources.
/// Objects kept across scenes survive a scene switch; destroyed objects count as absent.
/// </summary>
public sealed class GameObject
{
    private readonly List<Behaviour> behaviours = [];
    private readonly List<AudioSource> audioSources = [];

    internal GameObject(GameWorld game, ObjectDefinition definition, int creationIndex)
    {
        Game = game;
        Definition = definition;
        Name = definition.Name;
        Tag = definition.Tag;
        CreationIndex = creationIndex;
    }

    public GameWorld Game { get; }

    public string Name { get; set; }

    public string Tag { get; set; }

    public bool KeepAcrossScenes { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public UiDocument? Document { get; internal set; }

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public IReadOnlyList<AudioSource> AudioSources => audioSources;

    /// <summary>The first sound source of the object, or none.</summary>
    public AudioSource? AudioSource => audioSources.Count > 0 ? audioSources[0] : null;

    internal ObjectDefinition Definition { get; }

    internal int CreationIndex { get; }

    public T? GetBehaviour<T>()
        where T : Behaviour => behaviours.OfType<T>().FirstOrDefault();

    public AudioSource AddAudioSource()
    {
        var source = new AudioSource(this, Game.Mixer);
        audioSources.Add(source);
        Game.Mixer.Add(source);
        return source;
    }

    internal void AddBehaviour(Behaviour behaviour) => behaviours.Add(behaviour);

    public override string ToString() => $"object '{Name}'";
}
