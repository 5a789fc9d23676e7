/*
 * Replays how deployment hands a role's troops to the sub-formations of its layout, and reports a
 * role whose strength is too small or too large. Run picks the layout through
 * ReferencesCheck.LayoutFor and passes each troop type to CheckType, which fills the
 * sub-formations in order and adds at most one finding per type.
 */
using FourAltars.Data;

namespace FourAltars.DataTool.Checks;

/// <summary>
/// A role's strength for each troop type fills the sub-formations of its layout exactly as
/// deployment hands them out: every sub-formation gets at least one troop (a formation without
/// troops cannot be built) and no troop is left over that no sub-formation takes.
/// </summary>
public sealed class StrengthsCheck : IContentCheck
{
    public string Name => "strengths";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (Sourced<StoryData.RoleData> r in content.Roles)
        {
            StoryData.RoleData role = r.Value;
            FormationSource? layout = content.FindFormation(ReferencesCheck.LayoutFor(role, role.UTypeArray.Length));
            if (layout == null || layout.Data.SupportingUnitTypeCount != role.UTypeArray.Length)
            {
                continue; // reported by the references check
            }
            for (int k = 0; k < role.UTypeArray.Length; k++)
            {
                Sourced<TroopData>? troop = content.FindTroop(role.UTypeArray[k]);
                // Strengths are matched to troop types by position, so StrengthArray needs at
                // least as many entries as UTypeArray. A strength of zero or less is passed over
                // without a finding.
                int n = role.StrengthArray[k];
                if (troop == null || n <= 0)
                {
                    continue;
                }
                CheckType(r, layout, k, troop.Value, n, diagnostics);
            }
        }
    }

    private static void CheckType(Sourced<StoryData.RoleData> r, FormationSource layout, int typeIndex, TroopData troop, int strength,
        DiagnosticList diagnostics)
    {
        // The troop's own rectangle selects the hedge variant, so two troop types can meet
        // different sub-formations in the same layout.
        int hedge = FormationData.GetHedgeID(troop.FormRect.MaxRow, troop.FormRect.MaxCol);
        FormationData.SubFormationData[] subs = layout.Data.GetSubFormations(typeIndex, hedge);
        int n = strength;
        int capacity = 0;
        for (int s = 0; s < subs.Length; s++)
        {
            int cap = layout.Data.AdjustSuggestedUnitsInSub ? Math.Min(subs[s].FullStrength, troop.SuggestedUnitsInSub) : subs[s].FullStrength;
            capacity += cap;
            int full = Math.Min(cap, n);
            // With three sub-formations of 10, strength 25 fills 10, 10 and 5 and passes, while
            // strength 20 leaves nothing for the third and is reported.
            if (full <= 0)
            {
                diagnostics.Add(r.At("unitInfos", cap <= 0
                    ? $"role {r.Value.Id}: {troop.MType} has no room in sub-formation {s} of {layout.Type} (hedge variant {hedge})"
                    : $"role {r.Value.Id}: strength {strength} of {troop.MType} runs out before sub-formation {s} of {layout.Type}; it fills {subs.Length} sub-formations of up to {cap}"));
                return;
            }
            n -= full;
        }
        // Reached only when every sub-formation got a troop, so capacity is the full total:
        // strength 35 against 30 leaves 5.
        if (n > 0)
        {
            diagnostics.Add(r.At("unitInfos", $"role {r.Value.Id}: strength {strength} of {troop.MType} leaves {n} troops that no sub-formation of {layout.Type} takes (it holds {capacity})"));
        }
    }
}
