using System.Globalization;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Ranking.Art;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Ranking;

/// <summary>One row of a board: the place (or a medal for places 1 to 3), a flag, a nickname and the value.</summary>
public sealed class RankingList : Component
{
    public const string Missing = "-";

    /// <summary>The medals of places 1, 2 and 3.</summary>
    public Image[] medal = [];
    public Text? textRank;
    public Image? imageFlag;
    public Text? textName;
    public Text? textScore;

    /// <summary>The badge on the flag's corner that marks a value the server verified.</summary>
    public GameObject? verifiedMark;

    /// <summary>The panel whose flags give the fallback picture.</summary>
    public PanelRanking? panel;

    /// <summary>
    /// Fills the row and shows it. A place or value of 0 is no place: it shows "-", and a value of 0 shows "-" too.
    /// A <paramref name="verified"/> value carries the badge; an empty one never does.
    /// </summary>
    public void SetList(int rank, Sprite? flag, string? name, int score, bool verified = false)
    {
        verifiedMark?.SetActive(verified && score != 0);
        foreach (var m in medal)
        {
            m.GameObject.SetActive(false);
        }

        if (score > 0 && rank is >= 1 and <= 3 && rank <= medal.Length)
        {
            textRank?.GameObject.SetActive(false);
            medal[rank - 1].GameObject.SetActive(true);
        }
        else if (textRank is not null)
        {
            textRank.GameObject.SetActive(true);
            textRank.Content = rank != 0 && score != 0 ? rank.ToString(CultureInfo.InvariantCulture) : Missing;
        }

        if (imageFlag is not null)
        {
            imageFlag.Sprite = flag ?? panel?.GetLangFlag(RankingArt.DefaultFlag);

            // Without any picture an image would draw a plain block.
            imageFlag.Enabled = imageFlag.Sprite is not null;
        }

        if (textName is not null)
        {
            textName.Content = name ?? string.Empty;
        }

        if (textScore is not null)
        {
            textScore.Content = score != 0 ? World.ChangeCountFormat(score) : Missing;
        }

        GameObject.SetActive(true);
    }
}
