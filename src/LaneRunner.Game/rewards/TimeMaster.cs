using System.Globalization;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Rewards;

/// <summary>Keeps the date of the last gift and tells how long ago it was.</summary>
public class TimeMaster : Component
{
    public DateTime currentDate;
    public DateTime oldDate;
    public string SAVELOCATION = "LASTSAVEDATE";
    public static TimeMaster? instance { get => GameStatics.Get<TimeMaster>(); set => GameStatics.Set(value); }

    // Stands for "never": tick 1 of an unspecified kind, the earliest date there is.
    private const long Never = 1;
    private bool reportedBadDate;

    protected override void OnCreated()
    {
        if (instance.Alive())
        {
            Host.DestroyNow(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Seconds since the stored date.</summary>
    public float CheckDate()
    {
        currentDate = Host.LocalNow;
        var stored = ReadStoredDate();
        double seconds = (currentDate - stored).TotalSeconds;
        if (seconds >= 0) return (float)seconds;
        // A date ahead of now (the clock was set back, or the value was edited) would hold the gift
        // back for as long as that lead: count it as now, and store now so the next interval is a normal one.
        Log("gift date under " + SAVELOCATION + " is " + FormatLead(-seconds) + " ahead of the clock; counting it as now");
        SaveDate();
        return 0;
    }

    private static string FormatLead(double seconds) =>
        seconds < 86400 * 2
            ? ((long)seconds).ToString(CultureInfo.InvariantCulture) + " s"
            : ((long)(seconds / 86400)).ToString(CultureInfo.InvariantCulture) + " days";

    public void SaveDate()
    {
        var now = Host.LocalNow;
        if (now.Kind == DateTimeKind.Unspecified) now = DateTime.SpecifyKind(now, DateTimeKind.Local);
        Host.Settings.SetText(SAVELOCATION, now.ToBinary().ToString(CultureInfo.InvariantCulture));
    }

    private DateTime ReadStoredDate()
    {
        string text = Host.Settings.GetText(SAVELOCATION, "1");
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed))
        {
            try { return DateTime.FromBinary(packed); }
            catch (ArgumentException) { }
        }
        // Only SaveDate writes the key; anything else was damaged outside the game, so the gift is simply due.
        if (!reportedBadDate)
        {
            reportedBadDate = true;
            string shown = text.Length > 40 ? text[..40] + "..." : text;
            Log("gift date \"" + shown + "\" under " + SAVELOCATION + " is not a stored date; the gift counts as due");
        }
        return DateTime.FromBinary(Never);
    }
}
