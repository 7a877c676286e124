using System.Reflection;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Data;

/// <summary>Names for the bots of an online match that look like players' names. Main thread only.</summary>
public static class NicknameGenerator
{
    const string UsernamesResource = "usernamesdatabase";

    public static readonly string[] adjectives = NicknameWords.Adjectives;
    public static readonly string[] nouns = NicknameWords.Nouns;

    static List<string>? usernamesDatabase;
    // Seeded from the engine's generator, so a seeded run names its bots the same way every time.
    static Random? rnd;

    public static IReadOnlyList<string> UsernamesDatabase => usernamesDatabase ??= LoadUsernames();

    /// <summary>
    /// Mostly a name from the list of player names; sometimes an adjective, a noun and a number written
    /// together ("NastyWeigh Man482"); rarely "Bot" and a number. Names may repeat.
    /// </summary>
    public static string GenerateName()
    {
        var names = UsernamesDatabase;
        rnd ??= new Random(Rng.Range(int.MinValue, int.MaxValue));
        var r = rnd.NextDouble();
        if (r > 0.85) return adjectives[rnd.Next(adjectives.Length)] + nouns[rnd.Next(nouns.Length)] + rnd.Next(10, 9999);
        if (r > 0.05) return names[rnd.Next(names.Count)];
        return "Bot" + rnd.Next(10, 9999);
    }

    static List<string> LoadUsernames()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(UsernamesResource)
            ?? throw new InvalidOperationException("the resource \"" + UsernamesResource + "\" is missing from the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
    }
}
