using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using ExCSS;
using Lumo.Platform.Logging;

namespace Lumo.Platform.Ui;

/// <summary>
/// A style sheet in CSS syntax, parsed by ExCSS. Selectors: a type (<c>Button</c>, <c>Element</c>),
/// <c>.class</c>, <c>#name</c> and compounds of them, in comma lists. Later and more specific rules win.
/// Properties: left, top, width, height (px), background-image (url), background-image-tint-color,
/// border-image-source (url: a picture stretched over the box, over the background picture and under the
/// children), opacity, scale, border-radius (px or %; the parser passes it on as its four corners), display
/// (flex | none), picking-mode (position | ignore). Anything else is reported, and so is every rule that is
/// not a style rule: a sheet imports nothing (<c>@import</c>, however it is spelt, is named and ignored).
/// </summary>
public sealed partial class StyleSheet
{
    private readonly List<Rule> rules = [];

    private StyleSheet(string name) => Name = name;

    public string Name { get; }

    /// <summary>Every picture the sheet's rules name, once each.</summary>
    public IReadOnlyList<string> Pictures =>
        [.. rules.SelectMany(r => new[] { r.Values.BackgroundImage, r.Values.BorderImage }).OfType<Picture>().Select(p => p.Path).Distinct()];

    public static StyleSheet Parse(string css, string name, ILog log)
    {
        var sheet = new StyleSheet(name);
        var parsed = NewParser().Parse(css);
        ReportOtherRules(parsed, name, log);
        var order = 0;
        foreach (var rule in parsed.StyleRules)
        {
            var values = new StyleValues();
            ApplyDeclarations(rule.Style, values, $"{name}: {rule.SelectorText}", log);
            foreach (var selectorText in rule.SelectorText.Split(','))
            {
                var selector = SimpleSelector.TryParse(selectorText.Trim());
                if (selector is null)
                {
                    log.Warning($"{name}: unsupported selector '{selectorText.Trim()}' ignored");
                    continue;
                }

                sheet.rules.Add(new Rule(selector, values, order++));
            }
        }

        // Specificity first, then source order: a stable sort keeps equal rules in the order written.
        var sorted = sheet.rules.OrderBy(r => r.Selector.Specificity).ThenBy(r => r.Order).ToList();
        sheet.rules.Clear();
        sheet.rules.AddRange(sorted);
        return sheet;
    }

    /// <summary>Reads the declarations of an inline <c>style</c> attribute.</summary>
    public static void ParseDeclarations(string declarations, StyleValues into, string where, ILog log)
    {
        // A screen opened again, or readied ahead, has the same inline styles: one that read cleanly is
        // not parsed again. One with a problem is, so that each element still names its own.
        if (CleanDeclarations.TryGetValue(declarations, out var known))
        {
            into.Overlay(known);
            return;
        }

        var values = new StyleValues();
        var watched = new WatchedLog(log);
        var parsed = NewParser().Parse("x{" + declarations + "}");
        ReportOtherRules(parsed, where, watched);
        foreach (var rule in parsed.StyleRules)
        {
            ApplyDeclarations(rule.Style, values, where, watched);
        }

        if (!watched.Warned && CleanDeclarations.Count < MostCleanDeclarations)
        {
            CleanDeclarations.TryAdd(declarations, values);
        }

        into.Overlay(values);
    }

    // Inline styles read cleanly, by their text; the game's documents hold a few thousand at most.
    private const int MostCleanDeclarations = 20_000;
    private static readonly ConcurrentDictionary<string, StyleValues> CleanDeclarations = new(StringComparer.Ordinal);

    // Passes lines on, noting whether a warning was among them.
    private sealed class WatchedLog(ILog log) : ILog
    {
        public bool Warned { get; private set; }

        public void Info(string text) => log.Info(text);

        public void Warning(string text)
        {
            Warned = true;
            log.Warning(text);
        }
    }

    internal void Apply(Element element, StyleValues into)
    {
        foreach (var rule in rules)
        {
            if (rule.Selector.Matches(element))
            {
                into.Overlay(rule.Values);
            }
        }
    }

    private static StylesheetParser NewParser() => new(
        includeUnknownRules: true,
        includeUnknownDeclarations: true,
        tolerateInvalidSelectors: true,
        tolerateInvalidValues: true,
        tolerateInvalidConstraints: true);

    // The reader has already read any escapes, so "@\69mport" comes here as an import.
    private static void ReportOtherRules(Stylesheet parsed, string where, ILog log)
    {
        foreach (var rule in parsed.Children.OfType<IRule>())
        {
            if (rule.Type == RuleType.Style)
            {
                continue;
            }

            var text = rule.Text.ReplaceLineEndings(" ");
            text = text.Length > 80 ? text[..77] + "..." : text;
            log.Warning(rule.Type == RuleType.Import
                ? $"{where}: '{text}' is ignored: a style sheet of this game takes nothing from another file"
                : $"{where}: '{text}' is ignored: this game reads style rules only");
        }
    }

    private static void ApplyDeclarations(StyleDeclaration style, StyleValues into, string where, ILog log)
    {
        foreach (var property in style)
        {
            var value = property.Value.Trim();
            if (!TryApply(property.Name, value, into))
            {
                log.Warning($"{where}: '{property.Name}: {value}' is not a property this game understands");
            }
        }
    }

    private static bool TryApply(string name, string value, StyleValues into)
    {
        switch (name)
        {
            case "left":
                return TryLength(value, v => into.Left = v);
            case "top":
                return TryLength(value, v => into.Top = v);
            case "width":
                return TryLength(value, v => into.Width = v);
            case "height":
                return TryLength(value, v => into.Height = v);
            case "opacity":
                return TryNumber(value, v => into.Opacity = v);
            case "scale":
                var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length is 1 or 2 && TryFloat(parts[0], out var sx) && TryFloat(parts[^1], out var sy))
                {
                    into.Scale = new Vector2F(sx, sy);
                    return true;
                }

                return false;
            case "border-top-left-radius" or "border-top-right-radius" or "border-bottom-right-radius" or "border-bottom-left-radius":
                if (TryCorner(value, out var corner))
                {
                    SetCorner(name, corner, into);
                    return true;
                }

                return false;
            case "display":
                if (value is "flex" or "none")
                {
                    into.Display = value == "none" ? DisplayStyle.None : DisplayStyle.Flex;
                    return true;
                }

                return false;
            case "picking-mode":
                if (value is "position" or "ignore")
                {
                    into.Pickable = value == "position";
                    return true;
                }

                return false;
            case "background-image":
                return TryPicture(value, p => into.BackgroundImage = p);
            case "border-image-source":
                return TryPicture(value, p => into.BorderImage = p);
            case "background-image-tint-color":
                var color = ColorPattern().Match(value);
                if (color.Success
                    && TryFloat(color.Groups[1].Value, out var r)
                    && TryFloat(color.Groups[2].Value, out var g)
                    && TryFloat(color.Groups[3].Value, out var b)
                    && TryFloat(color.Groups[4].Value, out var a))
                {
                    into.BackgroundImageTint = new Color(r / 255f, g / 255f, b / 255f, a);
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    // One corner's radius: across, and down when it differs; each a length or a percentage, never negative.
    private static bool TryCorner(string value, out CornerRadius corner)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is 1 or 2 && TryRadius(parts[0], out var across) && TryRadius(parts[^1], out var down))
        {
            corner = new CornerRadius(across, down);
            return true;
        }

        corner = default;
        return false;
    }

    private static bool TryRadius(string text, out Length length)
    {
        var percent = text.EndsWith('%');
        var value = -1f;
        var ok = TryLength(percent ? text[..^1] : text, v => value = v) && value >= 0f;
        length = new Length(value, percent);
        return ok;
    }

    // The parser hands border-radius over as its four corners: each one goes into the rule's value by itself.
    private static void SetCorner(string name, CornerRadius corner, StyleValues into)
    {
        var radius = into.BorderRadius ?? default;
        into.BorderRadius = name switch
        {
            "border-top-left-radius" => radius with { TopLeft = corner },
            "border-top-right-radius" => radius with { TopRight = corner },
            "border-bottom-right-radius" => radius with { BottomRight = corner },
            _ => radius with { BottomLeft = corner },
        };
    }

    // A url() names a picture; "none" is understood and leaves the value unset.
    private static bool TryPicture(string value, Action<Picture> set)
    {
        var url = UrlPattern().Match(value);
        if (url.Success)
        {
            set(new Picture(url.Groups[1].Value));
            return true;
        }

        return value == "none";
    }

    private static bool TryLength(string value, Action<float> set)
    {
        var text = value.EndsWith("px", StringComparison.Ordinal) ? value[..^2] : value;
        return TryNumber(text, set);
    }

    private static bool TryNumber(string value, Action<float> set)
    {
        if (TryFloat(value, out var v))
        {
            set(v);
            return true;
        }

        return false;
    }

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    [GeneratedRegex("""^url\(\s*["']?([A-Za-z0-9_./-]+)["']?\s*\)$""")]
    private static partial Regex UrlPattern();

    [GeneratedRegex(@"^rgba\(\s*([-\d.]+)\s*,\s*([-\d.]+)\s*,\s*([-\d.]+)\s*,\s*([-\d.]+)\s*\)$")]
    private static partial Regex ColorPattern();

    private sealed record Rule(SimpleSelector Selector, StyleValues Values, int Order);

    private sealed partial record SimpleSelector(string? Type, string? Id, IReadOnlyList<string> Classes)
    {
        public int Specificity => ((Id is null ? 0 : 1) * 10000) + (Classes.Count * 100) + (Type is null ? 0 : 1);

        public static SimpleSelector? TryParse(string text)
        {
            var match = CompoundPattern().Match(text);
            if (!match.Success)
            {
                return null;
            }

            string? id = null;
            var classes = new List<string>();
            foreach (Capture part in match.Groups[2].Captures)
            {
                if (part.Value[0] == '#')
                {
                    if (id is not null)
                    {
                        return null;
                    }

                    id = part.Value[1..];
                }
                else
                {
                    classes.Add(part.Value[1..]);
                }
            }

            var type = match.Groups[1].Success && match.Groups[1].Value.Length > 0 ? match.Groups[1].Value : null;
            if (type is not null and not "Button" and not "Element")
            {
                return null;
            }

            return type is null && id is null && classes.Count == 0 ? null : new SimpleSelector(type, id, classes);
        }

        public bool Matches(Element element)
        {
            if (Type is not null && Type != element.Type.ToString())
            {
                return false;
            }

            if (Id is not null && Id != element.Name)
            {
                return false;
            }

            foreach (var c in Classes)
            {
                if (!element.ClassListContains(c))
                {
                    return false;
                }
            }

            return true;
        }

        [GeneratedRegex(@"^([A-Za-z][\w-]*)?(?:([.#][\w-]+))*$")]
        private static partial Regex CompoundPattern();
    }
}
