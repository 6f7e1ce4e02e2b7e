using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Base of vertex effects: marks its graphic dirty when turned on or off, or when told its settings changed.</summary>
public abstract class MeshModifier : Component, IMeshModifier
{
    public abstract void ModifyMesh(UiMesh mesh);

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    /// <summary>Call after changing a setting so the graphic rebuilds its mesh.</summary>
    public void SetDirty() => GetComponent<Graphic>()?.SetVerticesDirty();
}
