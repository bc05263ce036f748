using System.Globalization;
using System.Reflection;
using Lumo.Platform.Audio;
using Lumo.Platform.Ui;

namespace Lumo.Platform.Objects;

/// <summary>
/// The behaviour types a scene file may name, and the setting of the fields authored on them. A field is
/// matched by its exact name among the public fields of the type.
/// </summary>
public sealed class BehaviourCatalog
{
    private readonly Dictionary<string, Func<Behaviour>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> styleSheets = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a behaviour type under its class name, with the style sheet resources it attaches to its
    /// document when it starts (so that the pictures they name can be readied before its scene opens).
    /// </summary>
    public void Register<T>(Func<T> factory, params string[] styleSheetResources)
        where T : Behaviour
    {
        factories[typeof(T).Name] = factory;
        styleSheets[typeof(T).Name] = styleSheetResources;
    }

    public void Register<T>(string name, Func<T> factory)
        where T : Behaviour => factories[name] = factory;

    public bool Contains(string name) => factories.ContainsKey(name);

    /// <summary>The style sheet resources a behaviour type attaches when it starts.</summary>
    public IReadOnlyList<string> StyleSheetsOf(string name) => styleSheets.GetValueOrDefault(name) ?? [];

    internal Behaviour? Create(BehaviourDefinition definition, GameWorld game, string where)
    {
        if (!factories.TryGetValue(definition.Type, out var factory))
        {
            game.Log.Warning($"{where}: unknown behaviour type '{definition.Type}' skipped");
            return null;
        }

        var behaviour = factory();
        foreach (var field in definition.Fields)
        {
            Bind(behaviour, field, game, where);
        }

        return behaviour;
    }

    private static void Bind(Behaviour behaviour, FieldValue field, GameWorld game, string where)
    {
        var info = behaviour.GetType().GetField(field.Name, BindingFlags.Public | BindingFlags.Instance);
        if (info is null)
        {
            game.Log.Warning($"{where}: {behaviour.GetType().Name} has no field '{field.Name}'");
            return;
        }

        if (field.Kind == "sound" && info.FieldType == typeof(AudioClip))
        {
            // A sound that cannot be loaded has been reported already; the field stays without one.
            info.SetValue(behaviour, game.Assets.LoadClip(field.Value));
            return;
        }

        object? value = (field.Kind, Type.GetTypeCode(info.FieldType)) switch
        {
            ("picture", _) when info.FieldType == typeof(Picture) => new Picture(field.Value),
            ("template", _) when info.FieldType == typeof(GameObject) => game.TemplateObject(field.Value),
            ("value", TypeCode.Int32) when int.TryParse(field.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
            ("value", TypeCode.Single) when float.TryParse(field.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            ("value", TypeCode.Boolean) when bool.TryParse(field.Value, out var b) => b,
            ("value", TypeCode.String) => field.Value,
            _ => null,
        };

        if (value is null)
        {
            game.Log.Warning($"{where}: field '{field.Name}' of {behaviour.GetType().Name} cannot take {field.Kind} '{field.Value}'");
            return;
        }

        info.SetValue(behaviour, value);
    }
}
