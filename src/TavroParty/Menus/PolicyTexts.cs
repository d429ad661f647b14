/*
 * Holds the policy and the terms as compile-time strings, so showing them needs no file, network
 * or start-up step. A title and a body make a pair, and the code that opens a page has to choose
 * both from the same pair. Layout lives in the strings themselves: "\n" ends a heading and "\n\n"
 * leaves a blank line before the next section.
 */
namespace TavroParty.Menus;

/// <summary>
/// The game's own privacy policy and terms, shown in the game when the build configures no web address for
/// them. They say plainly what the game keeps on this computer, what goes to the leaderboard server, and
/// what it never collects.
/// </summary>
public static class PolicyTexts
{
    /// <summary>
    /// Being const, the titles and bodies are copied into any assembly that uses them, so such an
    /// assembly must be rebuilt after a change of wording.
    /// </summary>
    public const string PrivacyTitle = "Privacy Policy";
    public const string TermsTitle = "Terms of Service";

    /// <summary>
    /// These sentences are promises about behaviour elsewhere: a new saved field, leaderboard value
    /// or usage event needs its words here too. The pieces are joined without separators, so a line
    /// that runs on must keep its trailing space.
    /// </summary>
    public const string Privacy =
        "TavroParty is a game, and it keeps only what the game needs.\n\n" +
        "On this computer\n" +
        "Your progress is saved in your own data folder: your player name, your character and costumes, " +
        "your bucks, diamonds, XP and rank, your best scores and stars, your settings (sound, volumes, " +
        "vibrations, calm motion) and your answer about personalised ads. Deleting that folder removes it all.\n\n" +
        "On the leaderboard server\n" +
        "When you play online, the leaderboard keeps your player name, the look of your character " +
        "(gender, skin tone and three costume pieces), your weekly tier and scores, and your all-time score, " +
        "under an anonymous player id. Other players see your name, your character and your scores on the " +
        "leaderboards. The game also sends short usage events (for example that a round was played), " +
        "without your name.\n\n" +
        "What we never collect\n" +
        "No real name, e-mail address, phone number, contacts, location, photos, microphone or camera, " +
        "and nothing from other programs. Nothing is sold to anyone.\n\n" +
        "Your choices\n" +
        "You can change your player name at any time in Settings, play fully offline, and change your " +
        "answer about personalised ads under Ads privacy.";

    /// <summary>
    /// Follows the layout of the privacy text, heading by heading. The last piece carries no line
    /// break, so the page ends without an empty line.
    /// </summary>
    public const string Terms =
        "Welcome to TavroParty! By playing you agree to these simple terms.\n\n" +
        "Play fair\n" +
        "Do not cheat, tamper with scores or the leaderboard, or try to break into the game's server. " +
        "Scores that are impossible may be removed.\n\n" +
        "Be kind\n" +
        "Choose a player name that is not offensive and does not pretend to be someone else. Names that " +
        "break this rule may be changed.\n\n" +
        "Game money\n" +
        "Bucks and diamonds exist only inside the game. They have no value outside it and cannot be " +
        "exchanged for real money.\n\n" +
        "The game as it is\n" +
        "We do our best to keep the game running and your progress safe, but the game is offered as it is, " +
        "and the online parts may sometimes be unavailable.\n\n" +
        "Changes\n" +
        "These terms may change with new versions of the game; the current terms are always here.";
}
