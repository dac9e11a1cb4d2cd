/*
 * Checks language selection, the shipped text tables and the text boxes that show them. Locale
 * strings are first reduced to "en" or "id"; a TextCatalog then looks keys up in that language,
 * and Text components bound to a key are refreshed when the language changes. Malformed tables
 * must fail to parse with a message that names the fault.
 */
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Engine.Tests.Language;

public class TextCatalogTests
{
    /// <summary>
    /// Case does not matter, since "ID_id" gives "id". Null, empty and unsupported locales such as
    /// "nl_NL" fall back to "en".
    /// </summary>
    [Theory]
    [InlineData("id", "id")]
    [InlineData("id_ID.UTF-8", "id")]
    [InlineData("ID_id", "id")]
    [InlineData("en", "en")]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    [InlineData("nl_NL", "en")]
    public void A_language_code_or_locale_names_Indonesian_only_when_it_starts_with_id(string? code, string expected) =>
        Assert.Equal(expected, ShippedTexts.Normalize(code));

    [Fact]
    public void A_key_reads_in_the_chosen_language_and_a_missing_one_shows_its_name()
    {
        var texts = new TextCatalog();
        Assert.Equal("Back", texts.Get("menu.back"));
        int changes = 0;
        texts.Changed += () => changes++;
        texts.Language = "id_ID.UTF-8";
        Assert.Equal("id", texts.Language);
        Assert.Equal("Kembali", texts.Get("menu.back"));
        Assert.Equal("Langkah 3 dari 5", texts.Format("settings.step", 3));
        Assert.Equal("no.such.key", texts.Get("no.such.key"));
        // "id_ID.UTF-8" was already reduced to "id", so this sets the same language again and
        // Changed must not fire a second time.
        texts.Language = "id";
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Both_shipped_tables_read_and_money_is_the_same_in_both()
    {
        Assert.Null(ShippedTexts.Problem);
        Assert.NotEmpty(ShippedTexts.For("en").Entries);
        // Keys are sorted first because the two tables may list them in different orders; a key
        // present in only one table fails here.
        Assert.Equal(ShippedTexts.For("en").Entries.Keys.Order(), ShippedTexts.For("id").Entries.Keys.Order());
        Assert.Equal("Rp. -250", Tr.Money(-250));
    }

    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"a.b\": 3}", "'a.b' is not a string")]
    [InlineData("{\"a.b\": \"x\", \"a.b\": \"y\"}", "'a.b' is given twice")]
    public void A_broken_table_is_refused_naming_what_is_wrong(string json, string says)
    {
        var ex = Assert.Throws<FormatException>(() => TextTable.Parse("en", System.Text.Encoding.UTF8.GetBytes(json)));
        Assert.Contains(says, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_box_bound_to_a_key_follows_the_language_and_one_given_its_own_text_keeps_it()
    {
        Text bound = null!, own = null!, formatted = null!;
        using var host = TestScene.Start(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            bound = new GameObject("Bound", canvas.Transform).AddComponent<Text>();
            bound.SetKey("menu.next");
            own = new GameObject("Own", canvas.Transform).AddComponent<Text>();
            own.SetKey("menu.back");
            // Setting Value directly drops the key set just before, which is why the language
            // switch leaves "Medan" alone and Key ends up null.
            own.Value = "Medan";
            formatted = new GameObject("Formatted", canvas.Transform).AddComponent<Text>();
            formatted.SetKey("settings.step", 2);
            formatted.GameObject.SetActive(false);
        });
        Assert.Equal(("Next", "Medan", "Step 2 of 5"), (bound.Value, own.Value, formatted.Value));
        host.Engine.Texts.Language = "id";
        // Hidden boxes too: a page opened later must not show the old language.
        Assert.Equal(("Lanjut", "Medan", "Langkah 2 dari 5"), (bound.Value, own.Value, formatted.Value));
        Assert.Null(own.Key);
    }
}
