using FourAltars.Battle;
using FourAltars.Battle.AI;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.StandIn;

namespace FourAltars.Tests.Battle;

/// <summary>
/// Whole battles against the newcomer stand-in: whenever an enemy squad stands in the danger zone
/// of an altar a computer camp carries, count the decisions of that camp's other formations and
/// how many of them pick that altar. A hard computer comes to the help of its altars: it picks the
/// threatened altar at least twice as often as a normal one does in the same battle (three and a
/// half to four times as often on these two).
/// </summary>
[Collection("Singletons")]
public sealed class ThreatenedAltarTests
{
    private const int TICKS = 3000;

    [Theory]
    [InlineData(2, 3)]
    [InlineData(5, 1)]
    public void AHardComputerSendsHelpToTheAltarAnEnemyWalksUpTo(int level, int seed)
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        (int hardPicks, int hardDecisions) = Play(level, seed, ComputerSkillLevel.Hard);
        (int normalPicks, int normalDecisions) = Play(level, seed, ComputerSkillLevel.Normal);
        Assert.True(hardDecisions >= 50 && normalDecisions >= 50,
            $"too few decisions beside a threatened altar to judge: hard {hardDecisions}, normal {normalDecisions}");
        double hard = (double)hardPicks / hardDecisions;
        double normal = (double)normalPicks / normalDecisions;
        Assert.True(hard >= 2 * normal && hardPicks >= 20,
            $"decisions beside a threatened altar that went to it: hard {hardPicks} of {hardDecisions}, normal {normalPicks} of {normalDecisions}");
    }

    /// <summary>Decisions of computer formations taken while an altar of their camp, carried by another, is threatened; and how many chose it.</summary>
    private static (int Picks, int Decisions) Play(int level, int seed, ComputerSkillLevel skill)
    {
        var player = new StandInBattle();
        var options = new HeadlessBattleOptions
        {
            ProcessLevel = level,
            SeedIndex = seed,
            AllSidesByAI = false,
            Skill = skill,
            StopAtResult = true,
        };
        player.Prepare(options);
        HeadlessBattle battle = HeadlessBattle.Start(options);
        player.Attach(battle);
        int picks = 0;
        int decisions = 0;
        try
        {
            var thinkAt = new Dictionary<FormationAI, int>();
            while (battle.IsRunning && battle.CurTick < TICKS)
            {
                var threatened = ThreatenedComputerAltars();
                thinkAt.Clear();
                MFList<Formation> forms = FormationManager.Instance.FormationsList!;
                for (int i = 0; i < forms.Count; i++)
                {
                    Formation f = forms[i];
                    if (!f.IsEnd && f.PlayerId != PlayerManager.DEFAULT_MY_ID && f.myAI is FormationAI ai && threatened.ContainsKey(f.CampId) && ai.heldAltar == null)
                    {
                        thinkAt[ai] = ai.nextUpdateTick;
                    }
                }
                battle.RunTick();
                foreach ((FormationAI ai, int due) in thinkAt)
                {
                    // A decision sets the next one; a formation that did not think kept its tick.
                    if (ai.nextUpdateTick == due || ai.BindingForm.IsEnd || ai.BindingForm.myAI != ai || CarriesAnAltar(ai.BindingForm))
                    {
                        continue;
                    }
                    decisions++;
                    if (ai.selectedAltar != null && threatened[ai.BindingForm.CampId].Contains(ai.selectedAltar))
                    {
                        picks++;
                    }
                }
            }
        }
        finally
        {
            battle.End();
            player.Detach();
        }
        return (picks, decisions);
    }

    private static Dictionary<int, List<Altar>> ThreatenedComputerAltars()
    {
        var byCamp = new Dictionary<int, List<Altar>>();
        AltarManager altars = AltarManager.Instance;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            Altar a = altars.GetAltarByIndex(i);
            if (a.BindingForm is not Formation carrier || carrier.PlayerId == PlayerManager.DEFAULT_MY_ID)
            {
                continue;
            }
            MFList<Formation> forms = FormationManager.Instance.FormationsList!;
            for (int j = 0; j < forms.Count; j++)
            {
                Formation f = forms[j];
                if (!f.IsEnd && f.CampId != carrier.CampId && (f.BulletTargetType & carrier.MoveType) != 0
                    && a.DangerRect.Contains(f.CurMainTroop!.CurPos))
                {
                    if (!byCamp.TryGetValue(carrier.CampId, out List<Altar>? list))
                    {
                        byCamp[carrier.CampId] = list = new List<Altar>();
                    }
                    list.Add(a);
                    break;
                }
            }
        }
        return byCamp;
    }

    private static bool CarriesAnAltar(Formation f)
    {
        AltarManager altars = AltarManager.Instance;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            if (altars.GetAltarByIndex(i).BindingForm == f)
            {
                return true;
            }
        }
        return false;
    }
}
