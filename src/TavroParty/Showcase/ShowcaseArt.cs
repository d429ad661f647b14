/*
 * Supplies three pictures as self-contained SVG text, each with its width and height equal to its
 * viewBox, so one drawing unit is one pixel at natural size. Shapes paint in document order, so
 * moving an element changes what covers what.
 */
namespace TavroParty.Showcase;

/// <summary>Small hand-drawn pictures for the engine showcase.</summary>
internal static class ShowcaseArt
{
    /// <summary>
    /// The radius 40 face lies over a radius 47 disc, leaving a 7-unit rim. The gradient is centred
    /// up and left of the middle, which makes the face look lit from there.
    /// </summary>
    public const string Coin = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100" width="100" height="100">
          <defs>
            <radialGradient id="face" cx="40%" cy="35%" r="70%">
              <stop offset="0" stop-color="#FFE680"/>
              <stop offset="1" stop-color="#F2B705"/>
            </radialGradient>
          </defs>
          <circle cx="50" cy="50" r="47" fill="#C98A00"/>
          <circle cx="50" cy="50" r="40" fill="url(#face)"/>
          <path d="M38 30 h24 v8 h-8 v32 h-8 v-32 h-8 z" fill="#C98A00"/>
        </svg>
        """;

    /// <summary>
    /// Ray tips lie about 58 units from the centre (60,60) and their bases about 38. The disc
    /// reaches 34 (radius 32 plus half its stroke), so a gap of about 4 separates them.
    /// </summary>
    public const string Sun = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 120 120" width="120" height="120">
          <g fill="#FFB627">
            <polygon points="60,2 68,22 52,22"/>
            <polygon points="60,118 68,98 52,98"/>
            <polygon points="2,60 22,52 22,68"/>
            <polygon points="118,60 98,52 98,68"/>
            <polygon points="19,19 37,28 28,37"/>
            <polygon points="101,19 92,37 83,28"/>
            <polygon points="19,101 28,83 37,92"/>
            <polygon points="101,101 83,92 92,83"/>
          </g>
          <circle cx="60" cy="60" r="32" fill="#FFD23F" stroke="#FFB627" stroke-width="4"/>
        </svg>
        """;

    /// <summary>
    /// The shadow comes first so that the body hides its upper part. Both pupils sit 4 right and 3
    /// down from their eye centres; shift them equally to turn the gaze.
    /// </summary>
    public const string Mascot = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 130" width="100" height="130">
          <defs>
            <linearGradient id="body" x1="0" y1="0" x2="0" y2="1">
              <stop offset="0" stop-color="#B06BFF"/>
              <stop offset="1" stop-color="#6A2BD9"/>
            </linearGradient>
          </defs>
          <ellipse cx="50" cy="124" rx="30" ry="5" fill="#000000" fill-opacity="0.25"/>
          <path d="M50 6 C80 6 94 40 94 78 C94 108 76 122 50 122 C24 122 6 108 6 78 C6 40 20 6 50 6 Z"
                fill="url(#body)" stroke="#3B1580" stroke-width="4"/>
          <ellipse cx="36" cy="56" rx="11" ry="14" fill="#FFFFFF"/>
          <ellipse cx="66" cy="56" rx="11" ry="14" fill="#FFFFFF"/>
          <circle cx="40" cy="59" r="6" fill="#1D1033"/>
          <circle cx="70" cy="59" r="6" fill="#1D1033"/>
          <path d="M34 86 Q50 100 66 86" fill="none" stroke="#1D1033" stroke-width="5" stroke-linecap="round"/>
        </svg>
        """;
}
