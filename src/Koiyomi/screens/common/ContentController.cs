using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>Locks and unlocks the controls of the UI group on its node.</summary>
public sealed class ContentController : Component
{
    private CanvasGroup Group => Node.GetComponent<CanvasGroup>() ?? (CanvasGroup)Node.AddComponent(new CanvasGroup());

    public void SetLock() => Group.Interactable = false;
    public void SetUnLock() => Group.Interactable = true;
    public void SetRaycast(bool b_raycast) => Group.BlocksRaycasts = b_raycast;
}
