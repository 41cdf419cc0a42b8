using Engine.UI;

namespace KelvoCore;

/// <summary>An invisible touch area: a graphic that catches pointer rays but draws nothing.</summary>
public class NonDrawingGraphic : Graphic
{
    public override void SetVerticesDirty() { }
    public override void SetMaterialDirty() { }
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
