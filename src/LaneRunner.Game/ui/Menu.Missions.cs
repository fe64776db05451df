/*
 * Fills the menu's two mission rows and pays out their rewards. SetMission draws both rows from
 * the game manager's missions on the menu's first frame, and ShowMissionTexts redoes only the
 * words, so a language change can call it alone. The unbroken descriptions stay in
 * rawDescriptions, from which WrapMissionTexts breaks them again for new box widths.
 */
using LaneRunner.Platform.Services;
using System.Globalization;
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

public partial class Menu
{
    public void SetMission()
    {
        for (int i = 0; i < 2; i++)
        {
            MissionBase? m = gm.GetMission(i);
            if (m == null) continue;
            long done = m.Done;
            ShowMissionTexts(i, m);
            // The cast keeps the fraction: 30 of 50 gives 0.6, where whole-number division would
            // give 0. Progress past the goal stops at 1, and a goal of 0 shows a full bar.
            if (i < missionBar.Length && missionBar[i] != null) missionBar[i].Value = m.max > 0 ? Math.Min(1f, done / (float)m.max) : 1f;
            int kind = (int)m.missionType;
            if (i < missionIcon.Length && missionIcon[i] != null && kind >= 0 && kind < missionKindIcons.Length)
                missionIcon[i].Sprite = missionKindIcons[kind];
            if (i < missionProgress.Length)
                missionProgress[i].Text = done.ToString(CultureInfo.InvariantCulture) + " / " + m.max.ToString(CultureInfo.InvariantCulture);
            if (i < rewardButton.Length && rewardButton[i].Alive()) rewardButton[i].SetActive(done >= m.max);
        }
        gm.Save();
    }

    private void ShowMissionTexts(int i, MissionBase m)
    {
        if (i < missionDescription.Length)
        {
            // Kept without line breaks, so a later wrap starts from the whole text and not from an
            // already broken one.
            rawDescriptions[i] = m.GetMissionDescription();
            missionDescription[i].Text = Wrap(rawDescriptions[i], missionDescription[i]);
        }
        var loc = Localization.Instance;
        if (i < missionReward.Length)
            missionReward[i].Text = loc != null
                ? loc.GetString("reward") + "  " + m.reward.ToString(CultureInfo.InvariantCulture)
                : "Recompensa: " + m.reward.ToString(CultureInfo.InvariantCulture);
    }

    public void GetReward(int missionIndex)
    {
        if (missionIndex < 0 || missionIndex > 1) return;
        MissionBase? m = gm.GetMission(missionIndex);
        if (m == null) return;
        gm.AddCoins(m.reward);
        // UpdateCoins also stops a count-up still running, which would otherwise write over the
        // new balance.
        UpdateCoins(gm.coins);
        if (missionIndex < rewardButton.Length && rewardButton[missionIndex].Alive()) rewardButton[missionIndex].SetActive(false);
        gm.GenerateMission(missionIndex);
        Play(Sound.Reward);
    }

    /// <summary>Breaks the descriptions again for their boxes' widths (after the window changes shape).</summary>
    public void WrapMissionTexts()
    {
        for (int i = 0; i < missionDescription.Length && i < rawDescriptions.Length; i++)
            if (missionDescription[i] != null && rawDescriptions[i].Length > 0)
                missionDescription[i].Text = Wrap(rawDescriptions[i], missionDescription[i]);
    }

    // A description too long for one line goes onto two, broken at the space nearest its middle.
    private static string Wrap(string text, UiText box)
    {
        // Width is estimated at 0.58 of the font size per character: 40 characters at size 30 come
        // to 696.
        float estimate = text.Length * box.FontSize * 0.58f;
        if (estimate <= box.Size.X) return text;
        int mid = text.Length / 2, best = -1;
        // Searches outwards from the middle, left side first, so the left space wins a tie. In
        // "aaa bbb ccc" the middle is 5, and the spaces at 3 and 7 are equally near: it breaks at
        // 3.
        for (int d = 0; d < mid; d++)
        {
            if (mid - d > 0 && text[mid - d] == ' ') { best = mid - d; break; }
            if (mid + d < text.Length && text[mid + d] == ' ') { best = mid + d; break; }
        }
        // The line break replaces the space; a text with no space found stays on one line.
        return best < 0 ? text : string.Concat(text.AsSpan(0, best), "\n", text.AsSpan(best + 1));
    }
}
