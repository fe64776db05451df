/*
 * Turns the achievements view's numbered UI objects back into plain row values that tests can
 * compare, with Row picking one by name and failing the test when it is not shown.
 */
using LaneRunner.Platform;
using LaneRunner.Platform.UI;

namespace LaneRunner.Tests.Harness;

/// <summary>One shown row of the game services' achievements view, as a player would read it.</summary>
public readonly record struct AchievementRowView(string Name, string Percent, float Bar, bool Unlocked, string Mark, bool Locked, Sprite? Icon, string How = "");

/// <summary>Reads the achievements view's shown rows off the host's objects.</summary>
public static class AchievementsView
{
    public static List<AchievementRowView> Rows(GameHost host)
    {
        var rows = new List<AchievementRowView>();
        // The first missing index ends the loop, so with rows 0, 1 and 3 only the first two are
        // read.
        for (int i = 0; host.FindObject("AchievementRow" + i) != null; i++)
        {
            var mark = host.FindObject("AchievementUnlocked" + i);
            rows.Add(new AchievementRowView(
                Text(host, "AchievementName" + i),
                Text(host, "AchievementPercent" + i),
                host.FindObject("AchievementBar" + i)!.GetComponent<UiSlider>()!.Normalized,
                mark != null,
                mark != null ? Text(host, "AchievementUnlockedLabel" + i) : "",
                host.FindObject("AchievementLock" + i) != null,
                host.FindObject("AchievementIcon" + i)!.GetComponent<UiImage>()!.Sprite,
                Text(host, "AchievementHow" + i)));
        }
        return rows;
    }

    /// <summary>
    /// Find gives a default value when nothing matches, and its Name is null, so the pattern tells
    /// a missing row from a found one.
    /// </summary>
    public static AchievementRowView Row(GameHost host, string name) =>
        Rows(host).Find(r => r.Name == name) is { Name: not null } r ? r : throw new Xunit.Sdk.XunitException("no achievement row named " + name);

    private static string Text(GameHost host, string name) => host.FindObject(name)!.GetComponent<UiText>()!.Text;
}
