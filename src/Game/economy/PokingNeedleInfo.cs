using System.Globalization;
using Lintora.Game.Content;

namespace Lintora.Game.Economy;

/// <summary>How a needle is obtained from the needle list.</summary>
public enum PokingNeedleEnum
{
    current_PN = -1,
    Normal = 0,
    Free_PN = 1,
    Gold_PN = 2,
    Rewarded_PN = 3,
    Progress_PN = 4,
}

/// <summary>One row of the needle catalogue.</summary>
public sealed class PokingNeedleInfo
{
    public string pn_Name = "";
    public int pn_Type;
    public int pn_index;
    public string pn_path = "";
    public int pn_gold;
    public int pn_unlockProgress;
    public float pn_speed;
    public float pn_range;

    /// <summary>Running total of <see cref="pn_unlockProgress"/> over this row and every row before it.</summary>
    public int pn_levelIndex;

    /// <summary>The localized display name.</summary>
    public string pn_Name_Interpret = "";

    /// <summary>The name shown to the player: the localized one, looked up again if the language was not ready at parse time.</summary>
    public string DisplayName()
    {
        if (pn_Name_Interpret.Length == 0 && GPLocalizeMgr.InstanceOrNull is { } loc)
            pn_Name_Interpret = loc.GetLocalizedValue("ID_MODEL_NAME_" + pn_Name);
        return pn_Name_Interpret.Length > 0 ? pn_Name_Interpret : pn_Name;
    }

    /// <summary>A bonus as the lists show it: "+", the bonus times 300 (from its seven-digit text form), "%"; 0.1 gives "+30%".</summary>
    public static string BonusText(float bonus)
    {
        float rounded = float.Parse(bonus.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return "+" + (rounded * 300f).ToString("G7", CultureInfo.InvariantCulture) + "%";
    }
}
