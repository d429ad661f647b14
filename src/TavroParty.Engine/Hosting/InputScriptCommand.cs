using System.Numerics;
using TavroParty.Engine.Input;

namespace TavroParty.Engine.Hosting;

/// <summary>
/// One timed command of a script. <see cref="From"/> and <see cref="To"/> are canvas points (1080 × 1920, y up);
/// a resize keeps its window size in <see cref="From"/>; <see cref="Text"/> holds typed text or a file name.
/// </summary>
public readonly record struct InputScriptCommand(
    int Line,
    double Time,
    InputScriptCommandKind Kind,
    Vector2 From = default,
    Vector2 To = default,
    float Duration = 0f,
    Key Key = Key.None,
    string? Text = null,
    float Number = 0f);
