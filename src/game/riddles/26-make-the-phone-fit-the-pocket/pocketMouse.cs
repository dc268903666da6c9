using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// The mouse that lives in the pocket of "Level 26": at first only its ears and eyes show over
/// the edge; whatever is tried on its pocket makes it pop up, and once the phone fits it is
/// all smiles. One of its three pictures is shown at a time.
/// </summary>
internal static class PocketMouse
{
    public static void PopUp(SceneObject? peek, SceneObject? eek)
    {
        if (eek == null || eek.ActiveSelf) return;
        peek?.SetActive(false);
        eek.SetActive(true);
    }

    public static void Beam(SceneObject? peek, SceneObject? eek, SceneObject? happy)
    {
        if (happy == null) return;
        peek?.SetActive(false);
        eek?.SetActive(false);
        happy.SetActive(true);
    }
}
