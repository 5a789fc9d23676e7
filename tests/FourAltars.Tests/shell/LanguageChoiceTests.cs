/*
 * Checks how a language is chosen, from the parsing of locale names up to a full boot. Each access
 * to Sources builds a new LanguageSources from the fields env and commandLine, so a test sets
 * those and then calls Boot. Boot makes a new GameApp over the same store, which is how a choice
 * made after one start reaches the next. Nothing is read from the real machine, so the results do
 * not depend on where the tests run.
 */
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.Shell;

/// <summary>Which language a start uses: the command line, else the saved choice, else the system locale.</summary>
[Collection("Singletons")]
public sealed class LanguageChoiceTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly RecordingLog log = new();
    private readonly IPlatformLog oldLog = PlatformLog.Instance;
    private readonly Dictionary<string, string> env = new(StringComparer.Ordinal);
    /// <summary>
    /// Null stands for no language on the command line; the value is copied when Sources is read,
    /// so it has to be set before Boot.
    /// </summary>
    private string? commandLine;

    /// <summary>The test's own environment (no system culture beyond it) and command line.</summary>
    private LanguageSources Sources => new() { CommandLine = commandLine, Environment = name => env.GetValueOrDefault(name), SystemCulture = () => "" };

    public LanguageChoiceTests()
    {
        PlatformLog.Instance = log;
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        // The language is static state and a choice is made here, so preferences and texts are
        // reset before another test runs.
        DesktopPrefs.Reset();
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    /// <summary>
    /// Encoding and modifier play no part: zh_CN.UTF-8 is judged by zh and CN. For Chinese the
    /// region or the script decides, so a bare zh falls back to English, as do C and languages the
    /// game does not have.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_SG", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh_HK.Big5HKSCS", "ChineseTraditional")]
    [InlineData("zh_Hant_TW", "ChineseTraditional")]
    [InlineData("zh", "English")]
    [InlineData("C", "English")]
    [InlineData("fr_FR@euro", "English")]
    public void TheSystemLocaleNamesTheLanguage(string locale, string language) =>
        Assert.Equal(language, LocalizationLoader.LanguageOfLocale(locale));

    [Fact]
    public void LcAllWinsOverLcMessagesWhichWinsOverLang()
    {
        env["LANG"] = "zh_CN.UTF-8";
        Assert.Equal("zh_CN.UTF-8", LocalizationLoader.SystemLocale(Sources));
        // Variables are added from weakest to strongest and none is removed, so each new one has
        // to win over those already set.
        env["LC_MESSAGES"] = "zh_TW.UTF-8";
        Assert.Equal("zh_TW.UTF-8", LocalizationLoader.SystemLocale(Sources));
        env["LC_ALL"] = "en_GB.UTF-8";
        Assert.Equal("en_GB.UTF-8", LocalizationLoader.SystemLocale(Sources));
    }

    private GameApp Boot()
    {
        // Cleared for each start, so that the assertions see only the lines of the latest boot.
        log.Lines.Clear();
        var clock = new ManualClock();
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(1), store, new UIRoot(), new HeadlessGameWindow())
        {
            Languages = Sources,
        };
        app.Boot();
        // Twenty frames, a third of a second, are run without a condition; the tests look only at
        // language and player name, so no scene is waited for.
        for (int i = 0; i < 20; i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(new UIInputFrame());
        }
        return app;
    }

    [Fact]
    public void AFirstStartFollowsTheLocaleThenThePlayersChoiceIsKeptAndTheCommandLineWins()
    {
        env["LANG"] = "zh_TW.UTF-8";
        Boot();
        Assert.Equal("ChineseTraditional", Localization.Language);
        Assert.Single(log.Lines, l => l.StartsWith("Language: ", StringComparison.Ordinal));
        Assert.Contains("Language: ChineseTraditional (system locale)", log.Lines);
        // The default name is made in the language in force.
        Assert.Equal(Localization.Get(UserInfos.DEFAULT_NAME_KEY), UserInfos.Instance.PlayerName);
        // Had the lookup just given back its key, the comparison above could pass without any
        // translated text; this rules that out.
        Assert.NotEqual(UserInfos.DEFAULT_NAME_KEY, UserInfos.Instance.PlayerName);

        var settings = new UISettings();
        settings.Init();
        // The choice takes effect at once and is also kept in the store for the next boot.
        settings.ChooseLanguage(LocalizationLoader.LANGUAGE_ENGLISH);
        Assert.Equal("English", Localization.Language);

        // The locale changes nothing once the player has chosen.
        Boot();
        // LANG still names Traditional Chinese here, so English can only come from the saved
        // choice.
        Assert.Equal("English", Localization.Language);
        Assert.Contains("Language: English (saved choice)", log.Lines);

        // The saved English and the Chinese locale both stay in place, so the command line is
        // tested against the two of them.
        commandLine = "ChineseSimplified";
        Boot();
        Assert.Equal("ChineseSimplified", Localization.Language);
        Assert.Contains("Language: ChineseSimplified (command line)", log.Lines);
    }

    [Fact]
    public void AnEnglishLocaleGivesAnEnglishDefaultName()
    {
        env["LANG"] = "en_US.UTF-8";
        Boot();
        Assert.Equal("English", Localization.Language);
        // The name is written out here, so a wrong English text would show, which a comparison by
        // key would miss.
        Assert.Equal("New Player", UserInfos.Instance.PlayerName);
    }
}
