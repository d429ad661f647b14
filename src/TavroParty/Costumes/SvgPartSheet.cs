using TavroParty.Engine;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using TavroParty.Engine.Rendering;

namespace TavroParty.Costumes;

/// <summary>
/// One SVG file of character art holding many parts: each part is a group with an id and a
/// <c>data-box="x y w h"</c> cell, drawn around its joint at (0, 0). A part is cut out as a standalone SVG
/// (the sheet's definitions plus the group) so it rasterises on its own; colours and patterns can be
/// swapped on the way (skin tones, costume themes).
/// </summary>
public sealed partial class SvgPartSheet
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private readonly XElement root;
    private readonly Dictionary<string, XElement> parts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RectF> boxes = new(StringComparer.Ordinal);

    /// <summary>The design box of every stand-in part: a hand-sized square around the joint.</summary>
    public static readonly RectF StandInBox = new(-40, -40, 80, 80);

    private const string StandInPart = "stand-in";

    /// <summary>
    /// What a damaged or missing sheet is drawn as: every part it is asked for is a loud checked square, so
    /// the character stays playable and the gap is plain to see.
    /// </summary>
    public static SvgPartSheet StandIn(string name) => new(name,
        "<svg xmlns='http://www.w3.org/2000/svg'><g id='" + StandInPart + "' data-box='-40 -40 80 80'>" +
        "<rect x='-38' y='-38' width='76' height='76' rx='8' fill='#ff2fb4' stroke='#3a0030' stroke-width='4'/>" +
        "<path d='M-38 -38 L38 38 M38 -38 L-38 38' stroke='#3a0030' stroke-width='6'/></g></svg>")
    {
        IsStandIn = true,
    };

    /// <summary>True for the stand-in of a damaged sheet.</summary>
    public bool IsStandIn { get; private init; }

    public SvgPartSheet(string name, string svgText)
    {
        Name = name;
        try
        {
            root = XElement.Parse(svgText);
        }
        catch (System.Xml.XmlException e)
        {
            throw new AssetException(name, "is not well-formed SVG: " + e.Message, e);
        }
        foreach (var g in root.Descendants(Svg + "g"))
        {
            var id = (string?)g.Attribute("id");
            var box = (string?)g.Attribute("data-box");
            if (id == null || box == null) continue;
            var n = box.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (n.Length != 4) throw new AssetException(name, $"part '{id}' has a data-box of {n.Length} numbers, not 4.");
            var r = new RectF(Num(n[0]), Num(n[1]), Num(n[2]), Num(n[3]));
            if (!(r.Width > 0 && r.Height > 0)) throw new AssetException(name, $"part '{id}' has an empty box.");
            parts[id] = g;
            boxes[id] = r;
        }
    }

    public string Name { get; }

    public IReadOnlyCollection<string> PartIds => parts.Keys;

    public bool Has(string id) => IsStandIn || parts.ContainsKey(id);

    /// <summary>The part's cell in design units (SVG coordinates, y down, joint at the origin).</summary>
    public RectF Box(string id) => boxes.TryGetValue(IsStandIn ? StandInPart : id, out var b) ? b : throw new AssetException(Name, $"has no part '{id}'.");

    /// <summary>
    /// The part as a standalone SVG. <paramref name="colours"/> maps "#RRGGBB" to "#RRGGBB";
    /// <paramref name="patterns"/> replaces whole pattern definitions by id.
    /// </summary>
    public string PartSvg(string id, IReadOnlyDictionary<string, string>? colours = null, IReadOnlyDictionary<string, string>? patterns = null)
    {
        if (IsStandIn) id = StandInPart;
        if (!parts.TryGetValue(id, out var group)) throw new AssetException(Name, $"has no part '{id}'.");
        var box = boxes[id];
        var doc = new XElement(Svg + "svg",
            new XAttribute("viewBox", Fmt(box.X) + " " + Fmt(box.Y) + " " + Fmt(box.Width) + " " + Fmt(box.Height)),
            new XAttribute("width", Fmt(box.Width)),
            new XAttribute("height", Fmt(box.Height)));
        foreach (var defs in root.Elements(Svg + "defs")) doc.Add(new XElement(defs));
        doc.Add(new XElement(Svg + "g", group.Nodes()));
        var text = doc.ToString(SaveOptions.DisableFormatting);
        // Colours first, so a theme's own pattern colours are never taken for template colours.
        if (colours != null && colours.Count > 0)
            text = HexColour().Replace(text, m => colours.TryGetValue(m.Value, out var to) ? to : m.Value);
        if (patterns == null || patterns.Count == 0) return text;
        var recoloured = XElement.Parse(text);
        foreach (var p in recoloured.Descendants(Svg + "pattern").ToList())
        {
            var pid = (string?)p.Attribute("id");
            if (pid != null && patterns.TryGetValue(pid, out var replacement)) p.ReplaceWith(XElement.Parse(replacement));
        }
        return recoloured.ToString(SaveOptions.DisableFormatting);
    }

    private float Num(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new AssetException(Name, $"data-box value '{s}' is not a number.");
        return v;
    }

    private static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [GeneratedRegex("#[0-9A-Fa-f]{6}\\b")]
    private static partial Regex HexColour();
}
