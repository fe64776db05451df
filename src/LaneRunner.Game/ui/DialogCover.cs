using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.UI;

/// <summary>
/// One dimming cover shared by dialogs that may be open together, so that neither dialog's cover
/// hides the other's buttons; it is shown while any of them is.
/// </summary>
public sealed class DialogCover : Component
{
    public SceneObject? cover;
    public SceneObject[] dialogs = [];

    protected override void OnAfterFrame()
    {
        if (!cover.Alive()) return;
        bool any = false;
        for (int i = 0; i < dialogs.Length; i++)
            if (dialogs[i].Alive() && dialogs[i].ActiveSelf) { any = true; break; }
        if (cover.ActiveSelf != any) cover.SetActive(any);
    }
}
