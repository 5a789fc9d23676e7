/*
 * Turns the command line of the battle verb into a BattleOptions and opens the window on a
 * BattleScene. The flags are declared and added to the command first; their values are read only
 * inside the action, once parsing has succeeded. Level and player flags come from LevelFlag and
 * PlayerFlag, the window's own from WindowFlags, whose scenery setting is copied into the battle
 * options before the app starts.
 */
using System.CommandLine;
using FourAltars.Platform.Verbs;

namespace FourAltars.Desktop.Verbs;

/// <summary>battle: straight into a battle of a story level in the window.</summary>
public static class BattleVerb
{
    /// <summary>The level the verb opens without --level.</summary>
    public const int DEFAULT_LEVEL = 2;

    /// <summary>
    /// The options are kept as locals because the action's lambda looks up each parsed value by its
    /// option object. A new flag therefore needs three steps: create it, add it to the verb and
    /// read it in the action.
    /// </summary>
    public static Command Create()
    {
        var verb = new Command("battle", "a battle of a story level in the window, with the game's battle music and sounds; "
            + "prints \"tick <t> hash <h>\" every K ticks and \"result tick <t> winner camp <c>\"");
        var level = LevelFlag.Create("the story level", DEFAULT_LEVEL);
        var seed = VerbOptions.WholeNumber("--seed", "S", "the seed index", 0, defaultValue: 0);
        var allAI = VerbOptions.Switch("--all-ai", "the computer commands your side too (as --player ai)");
        var player = PlayerFlag.Create("who plays your side: you (without the flag), the computer (ai) or the newcomer stand-in through the window's input (stand-in)");
        var skill = PlayerFlag.Skill();
        var replay = VerbOptions.Path("--replay", "FILE", "write the battle's replay there on closing");
        var hashEvery = VerbOptions.WholeNumber("--hash-every", "K", "print \"tick T hash H\" every K ticks", 1);
        var mute = VerbOptions.Switch("--mute", "music and sound off, as the settings window switches them");
        var logCommands = VerbOptions.Switch("--log-commands", "print \"selection <ids>\" whenever the selection changes and "
            + "\"order tick <t> formation <id> MOVE|ATK from <r>,<c> to <r>,<c>\" for every formation ordered");
        var window = new WindowFlags();
        verb.Options.Add(level);
        verb.Options.Add(seed);
        verb.Options.Add(allAI);
        verb.Options.Add(player);
        verb.Options.Add(skill);
        verb.Options.Add(hashEvery);
        verb.Options.Add(mute);
        verb.Options.Add(logCommands);
        verb.Options.Add(replay);
        window.AddTo(verb);
        verb.SetAction(r =>
        {
            // Without --player the value is null and must stay so, meaning a person plays. Passing
            // that null to PlayerFlag.Parse would give Ai, hence the test before the call.
            PlayerFlag.Kind? who = r.GetValue(player) is string p ? PlayerFlag.Parse(p) : null;
            // --all-ai and --player ai both end in AllAI, so either is enough. The level changes
            // from shown to zero-based numbering here: the default 2 becomes 1.
            var battle = new BattleOptions
            {
                Level = LevelFlag.ToProcessLevel(r.GetValue(level)),
                Seed = r.GetValue(seed),
                AllAI = r.GetValue(allAI) || who == PlayerFlag.Kind.Ai,
                StandIn = who == PlayerFlag.Kind.StandIn,
                Skill = PlayerFlag.ParseSkill(r.GetValue(skill)!),
                ReplayPath = r.GetValue(replay),
                HashEvery = r.GetValue(hashEvery),
                Mute = r.GetValue(mute),
                LogCommands = r.GetValue(logCommands),
            };
            WindowOptions options = window.Read(r);
            battle.Scenery = options.Scenery;
            // The scene is handed over as a factory, so it is constructed when DesktopApp.Run
            // calls for it and not while the options are being read.
            return DesktopApp.Run(options, "FourAltars", () => new BattleScene(battle));
        });
        return verb;
    }
}
