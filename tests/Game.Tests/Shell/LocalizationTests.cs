/*
 * Tests the loading of language files, the lookup extensions and the widgets that follow the
 * language. Each test gets its own temporary content folder, a language forced through an
 * environment variable and a captured log; Dispose puts the process-wide settings back.
 * WriteLanguage places a JSON file where LocalizationManager looks for it, and adding the manager
 * component then loads it at once. The file must therefore be written before the component is
 * added, unless the test is about a missing file. The last test leaves the temporary folder and
 * reads the shipped files.
 */
using System.Text;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The GUID gives every test instance a folder of its own, so runs side by side don't share
    /// language files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-lang-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly LogCapture _logs;

    public LocalizationTests()
    {
        // The Languages folder has to exist beforehand, since File.WriteAllBytes creates the file
        // but not its folders.
        Directory.CreateDirectory(Path.Combine(_dir, "StreamingAssets", "Languages"));
        ContentRoot.Override(_dir);
        // Forces Russian whatever the machine's own language is; tests that need another locale
        // overwrite it.
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, "ru_RU");
        // Drops any manager source left in this static field, so the lookups start without a
        // manager.
        LocalizationExtensions.ManagerSource = null;
        _host = new HeadlessHost(0.02);
        _logs = Log.Capture();
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
        // The variable and the content root belong to the whole process; left set, they would
        // steer later tests to a deleted folder.
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        ContentRoot.Override(null);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Writes the JSON as UTF-8, by default with the three-byte mark in front. Tests pass bom:
    /// false to show that a file without the mark loads as well. The returned path lets them
    /// rewrite the file or compare it with an error.
    /// </summary>
    private string WriteLanguage(string code, string json, bool bom = true)
    {
        var path = LocalizationManager.LanguageFilePath(code);
        var bytes = Encoding.UTF8.GetBytes(json);
        File.WriteAllBytes(path, bom ? new byte[] { 0xEF, 0xBB, 0xBF }.Concat(bytes).ToArray() : bytes);
        return path;
    }

    /// <summary>
    /// "Battle" appears twice on purpose, with different values, to show which one is kept. The
    /// other sections hold one entry each.
    /// </summary>
    private const string Russian = """
        { "ui": [ { "key": "Battle", "value": "В бой!" }, { "key": "Battle", "value": "второй" } ],
          "names": [ { "key": "QuitGame", "value": "Возвращайтесь!" } ],
          "descriptions": [ { "key": "Brig", "value": "Быстрый корабль" } ],
          "purchasingInfo": [ { "key": "p1", "value": "Цена" } ] }
        """;

    /// <summary>
    /// The language part decides, whether it is followed by an underscore, a hyphen, an encoding or
    /// nothing: "be-BY" and "ru" both give ru_RU, while "de_DE.UTF-8" falls back to en_US.
    /// </summary>
    [Theory]
    [InlineData("ru_RU", "ru_RU")]
    [InlineData("uk_UA", "ru_RU")]
    [InlineData("be-BY", "ru_RU")]
    [InlineData("ru", "ru_RU")]
    [InlineData("de_DE.UTF-8", "en_US")]
    [InlineData("en_US", "en_US")]
    [InlineData("", "en_US")]
    public void Russian_for_russian_ukrainian_and_belarusian_english_otherwise(string locale, string code)
    {
        Assert.Equal(code, LocalizationManager.CodeForLocale(locale));
        // The empty locale is checked through CodeForLocale alone, not through the environment
        // variable.
        if (locale.Length == 0) return;
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, locale);
        Assert.Equal(code, LocalizationManager.SystemLanguageCode());
    }

    [Fact]
    public void Loading_keeps_the_first_duplicate_stores_the_language_and_tells_subscribers_in_order()
    {
        WriteLanguage("ru_RU", Russian);
        // A different language is stored first, so the checks below show that the system language
        // wins and replaces the stored one.
        Prefs.SetString("Language", "en_US");
        var manager = new SceneObject("GameManager").AddComponent<LocalizationManager>();

        Assert.True(LocalizationManager.IsReady);
        Assert.Equal("ru_RU", manager.currentLanguage);
        Assert.Equal("ru_RU", Prefs.GetString("Language"));
        Assert.Equal("В бой!", "Battle".LocalizedUI());
        // The second "Battle" is reported as an error, but loading goes on with the first value.
        Assert.True(_logs.Contains("Battle already exists in dictionary", LogLevel.Error));

        var order = new List<int>();
        manager.OnLanguageChanged += () => order.Add(1);
        manager.OnLanguageChanged += () => order.Add(2);
        manager.LoadLocalizedText("ru_RU");
        Assert.Equal(new[] { 1, 2 }, order);

        // Setting the property stores the choice without loading texts: the lookup still gives
        // Russian, and no en_US file exists here.
        manager.CurrentLanguage = "en_US";
        Assert.Equal("en_US", Prefs.GetString("Language"));
        Assert.Equal("В бой!", "Battle".LocalizedUI());
    }

    [Fact]
    public void Missing_keys_and_a_missing_manager_give_the_fallbacks_and_log_them()
    {
        // No manager has been created yet, so the key comes back as the text and the lack of a
        // manager is logged.
        Assert.Equal("Battle", "Battle".LocalizedUI());
        Assert.Equal("p1", "p1".LocalizedPurchasingInfo());
        Assert.True(_logs.Contains("No localization manager", LogLevel.Error));
        Assert.True(_logs.Contains("No localization purchasing info", LogLevel.Error));

        WriteLanguage("ru_RU", Russian, bom: false);
        new SceneObject("GameManager").AddComponent<LocalizationManager>();
        Assert.Equal("Возвращайтесь!", "QuitGame".LocalizedName());
        Assert.Equal("Быстрый корабль", "Brig".LocalizedDescription());
        Assert.Equal("Цена", "p1".LocalizedPurchasingInfo());

        Assert.Equal("Sloop", "Sloop".LocalizedName());
        // A missing description gives an empty text, whereas the other three lookups give the key
        // back.
        Assert.Equal("", "Sloop".LocalizedDescription());
        Assert.Equal("x", "x".LocalizedUI());
        Assert.Equal("y", "y".LocalizedPurchasingInfo());
        Assert.True(_logs.Contains("Sloop - no localeName", LogLevel.Warning));
        Assert.True(_logs.Contains("Sloop - no localeDescription", LogLevel.Warning));
        // Only the missing UI text is logged as an error; the other kinds are warnings.
        Assert.True(_logs.Contains("x - no localeText", LogLevel.Error));
        Assert.True(_logs.Contains("y - no localePurchasingInfo", LogLevel.Warning));
    }

    [Fact]
    public void Widgets_show_their_texts_keep_authored_ones_for_missing_keys_and_follow_reloads()
    {
        var path = WriteLanguage("ru_RU", Russian);
        var manager = new SceneObject("GameManager").AddComponent<LocalizationManager>();
        var regular = new Font { file = "A.ttf" };
        var other = new Font { file = "B.ttf" };
        // The list holds one font, so number 0 is valid and number 1, used below, is out of range.
        manager.fontData = new FontData { fonts = { regular } };

        var label = new SceneObject("Label", typeof(Text), typeof(LocalizedText), typeof(FontChanger));
        label.GetComponent<Text>()!.text = "authored";
        label.GetComponent<LocalizedText>()!.key = "Battle";
        // The counterpart of the first label: both its key and its font number lead nowhere, so it
        // must keep the text and font it was given.
        var missing = new SceneObject("Other", typeof(Text), typeof(LocalizedText), typeof(FontChanger));
        missing.GetComponent<Text>()!.text = "authored";
        missing.GetComponent<Text>()!.font = other;
        missing.GetComponent<LocalizedText>()!.key = "Nowhere";
        missing.GetComponent<FontChanger>()!.FontNumber = 1;
        // The widgets pick up their text and font during this step, after all their fields have
        // been set.
        _host.Step();

        Assert.Equal("В бой!", label.GetComponent<Text>()!.text);
        Assert.Same(regular, label.GetComponent<Text>()!.font);
        Assert.Equal("authored", missing.GetComponent<Text>()!.text);
        Assert.Same(other, missing.GetComponent<Text>()!.font);
        Assert.True(_logs.Contains("Nowhere - no localeText", LogLevel.Error));

        File.WriteAllText(path, Russian.Replace("В бой!", "Вперёд!"));
        // A reload reaches the label through the manager's event; no step is needed before the new
        // text shows.
        manager.LoadLocalizedText("ru_RU");
        Assert.Equal("Вперёд!", label.GetComponent<Text>()!.text);

        // A destroyed widget no longer listens.
        EngineObject.Destroy(label);
        _host.Step();
        // There is no assertion: the test fails if the destroyed label is still subscribed and its
        // handler throws.
        manager.LoadLocalizedText("ru_RU");
    }

    [Fact]
    public void A_missing_or_broken_language_file_fails_naming_the_file()
    {
        // No file exists yet. The load that the component starts itself logs the path as an error
        // instead of throwing, so the manager can still be used below.
        var m = new SceneObject("M").AddComponent<LocalizationManager>();
        Assert.True(_logs.Contains(LocalizationManager.LanguageFilePath("ru_RU"), LogLevel.Error));

        // The line break puts the numeric key on the second line, which is the line the exception
        // must report.
        var broken = WriteLanguage("en_US", "{ \"ui\": [ { \"key\": \"a\", \"value\": \"b\" } ],\n \"names\": [ { \"key\": 3 } ] }");
        var ex = Assert.Throws<ContentException>(() => m.LoadLocalizedText("en_US"));
        Assert.Equal(broken, ex.File);
        Assert.Equal(2, ex.Line);

        WriteLanguage("en_US", "{ \"ui\": [ ");
        ex = Assert.Throws<ContentException>(() => m.LoadLocalizedText("en_US"));
        Assert.Contains(broken, ex.Message);

        // Valid JSON that lacks one of the four sections is refused too, and the message names the
        // missing one.
        WriteLanguage("en_US", "{ \"ui\": [], \"names\": [], \"descriptions\": [] }");
        ex = Assert.Throws<ContentException>(() => m.LoadLocalizedText("en_US"));
        Assert.Contains("purchasingInfo", ex.Message);
    }

    [Fact]
    public void The_shipped_language_files_parse_and_hold_the_same_keys()
    {
        // Leaves the temporary folder for the default content root, where the shipped files are.
        ContentRoot.Override(null);
        var ru = LocalizationManager.ReadLanguageFile(LocalizationManager.LanguageFilePath("ru_RU"));
        var en = LocalizationManager.ReadLanguageFile(LocalizationManager.LanguageFilePath("en_US"));
        Assert.Contains(ru.names, i => i.key == "QuitGame");
        // Sequences are compared, so the keys must match in order and number as well. A key added
        // to one language has to go to the same place in the other.
        foreach (var (a, b) in new[] { (ru.ui, en.ui), (ru.names, en.names), (ru.descriptions, en.descriptions), (ru.purchasingInfo, en.purchasingInfo) })
            Assert.Equal(a.Select(i => i.key), b.Select(i => i.key));
        var bytes = File.ReadAllBytes(LocalizationManager.LanguageFilePath("ru_RU"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);

        foreach (var code in new[] { "ru_RU", "en_US" })
        {
            var fonts = Resources.Load<FontData>("LocalizedFonts/" + code)!;
            var font = fonts.GetFont(0)!;
            Assert.True(File.Exists(Path.Combine(Font.FontsFolder, font.file)));
            // An index one past the end and a negative one both give null instead of throwing.
            Assert.Null(fonts.GetFont(fonts.fonts.Count));
            Assert.Null(fonts.GetFont(-1));
        }
    }
}
