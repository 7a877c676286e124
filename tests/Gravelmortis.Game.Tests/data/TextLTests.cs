/*
 * Checks that a label whose object name is a known key shows that key's text in the chosen
 * language, and that other labels keep their scene text. Language comes from the "Loc" setting or,
 * before a label shows, from the device locale.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public sealed class TextLTests : GameTest
{
    /// <summary>
    /// LC_ALL belongs to the whole process, so its value is remembered here and Cleanup puts it
    /// back; a null removes it again.
    /// </summary>
    readonly string? language = Environment.GetEnvironmentVariable("LC_ALL");

    public TextLTests()
    {
        TestWorld.Fresh();
        PrefsStore.Open(null);
    }

    protected override void Cleanup() => Environment.SetEnvironmentVariable("LC_ALL", language);

    static Text Label(string name, string sceneText = "as placed")
    {
        var obj = new SceneObject(name);
        // Kept inactive while it is built, so the label first shows, and is translated, once it is
        // complete.
        obj.SetActive(false);
        var text = obj.AddComponent<Text>(t => t.Value = sceneText);
        obj.AddComponent<TextL>();
        obj.SetActive(true);
        return text;
    }

    [Theory]
    [InlineData("Text (1)_3D63271C", 0, "zombies")]
    [InlineData("t_FracNATO_0024736E", 1, "Альянс")]
    [InlineData("not a key", 1, "as placed")]
    public void A_label_shows_its_name_in_the_players_language(string name, int loc, string shown)
    {
        PrefsStore.SetInt("Loc", loc);

        Assert.Equal(shown, Label(name).Value);
    }

    [Fact]
    public void On_a_french_device_the_players_setting_takes_over_when_the_label_shows()
    {
        Environment.SetEnvironmentVariable("LC_ALL", "fr_FR.UTF-8");
        Assert.Equal(2, TextL.getLanguage());

        var label = Label("t_RateBtn");

        // "Loc" was not set and reads as 0, which replaces the device's language 2 when the label
        // becomes active.
        Assert.Equal("Rate", label.Value);
        Assert.Equal(0, label.GetComponent<TextL>()!.locIndex);
    }
}
