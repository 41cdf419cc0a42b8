/*
 * Adds the English privacy policy and terms, then each translated pair, to an asset list as text
 * files. Register is the entry point: it writes the two constants under names without a language
 * code and takes the other languages from DocumentTranslations.ByCode. Translated texts pass
 * through Stored, which evens out line endings and shapes Arabic.
 */
using ArtGen.Core;

namespace ArtGen.Text;

/// <summary>
/// The privacy policy and terms of use shown by the parents' section: the English ones, and beside them one
/// per language ("privacy_" + code, "tou_" + code), Arabic in presentation forms like its language files.
/// </summary>
public static class Documents
{
    /// <summary>
    /// The raw literal has no line break after its last sentence, and its inner breaks are those of
    /// this source file, so Register normalises them and appends the final "\n".
    /// </summary>
    public const string Privacy = """
Privacy Policy

We made this game for young children, and we care about their privacy as much as you do.

What stays on the device
The pictures your child makes in the game are saved on this device, in the game's own album. A picture goes into the device's photo gallery only when someone taps the save button.

What we do not collect
We do not ask for names, email addresses, phone numbers, photos or the location of your child. The game has no chat, no friends list and no way to talk to strangers.

What the game sends
To keep the game working well, it may send a few technical facts to our own service: which screens were opened and for how long, the game's version and an anonymous number for the device. This helps us find problems and make the game better. It is never sold and never used to show personal advertising.

Links for grown-ups
Some buttons lead to app stores or to our other games. They are kept behind a small math question so that children do not open them by accident.

Questions
If you have a question about privacy, please contact us through the store page of the game. We will be happy to help.
""";

    /// <summary>
    /// An edit here reaches only tou.txt; the wording for other languages comes from
    /// DocumentTranslations and has to be changed there.
    /// </summary>
    public const string Terms = """
Terms of Use

Thank you for playing! By using this game you agree to these simple rules.

Playing
The game is free to play and is meant for fun and creativity. Please use it in a kind and friendly way.

Your pictures
Pictures made in the game belong to you. They are stored on your device; you can delete them by removing the game or clearing its data.

Our game
The artwork, sounds and characters of the game belong to its makers. Please do not copy or sell them.

Grown-up areas
Links to stores and to other games are protected by a small math question. A grown-up should decide whether to follow them.

Changes
We may update the game and these terms from time to time. The latest version is always inside the game.

No guarantee
We work hard to make the game safe and fun, but it is provided as it is, without any warranty.

Contact
You can reach us through the store page of the game.
""";

    public static void Register(AssetList list)
    {
        list.Text("KelvoCore/Text/privacy.txt", Privacy.Replace("\r\n", "\n") + "\n");
        list.Text("KelvoCore/Text/tou.txt", Terms.Replace("\r\n", "\n") + "\n");
        // Ordinal sorting fixes the order in which files are added, for example "ar" before "de",
        // whatever order ByCode enumerates in and whatever the machine's culture.
        foreach (var (code, (privacy, terms)) in DocumentTranslations.ByCode.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            list.Text("KelvoCore/Text/privacy_" + code + ".txt", Stored(code, privacy));
            list.Text("KelvoCore/Text/tou_" + code + ".txt", Stored(code, terms));
        }
    }

    private static string Stored(string code, string text)
    {
        // Done before shaping, so that ArabicShaper receives text with "\n" breaks only.
        text = text.Replace("\r\n", "\n") + "\n";
        return code == "ar" ? ArabicShaper.Shape(text) : text;
    }
}
