/*
 * Checks that dragging an inventory entry starts a placement only within a cone around straight
 * up, whose half angle is held between 0 and just under 90 degrees, so a level drag never counts.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Tests.Placement;

public sealed class InventoryEntryTests
{
    // Angles of the drag from straight up, clockwise; a length of 100.
    [Theory]
    [InlineData(55f, 0f, true)]
    [InlineData(55f, 54f, true)]
    [InlineData(55f, 56f, false)]
    [InlineData(55f, 60f, false)]
    [InlineData(55f, -54f, true)]
    [InlineData(55f, 90f, false)]
    [InlineData(55f, 180f, false)]
    [InlineData(95f, 88f, true)]
    [InlineData(95f, 90f, false)]
    [InlineData(95f, 120f, false)]
    [InlineData(-5f, 0f, true)]
    [InlineData(-5f, 1f, false)]
    public void AnUpwardDragWithinTheConeStartsAPlacement(float halfAngle, float degreesFromUp, bool isPlacement)
    {
        var entry = new SceneObject("Entry").AddComponent<BottomPanelEntity>();
        entry.PlacementDragHalfAngle = halfAngle;
        // Measured from up, so sine gives X: 90 degrees is (100, 0), pointing right.
        float r = degreesFromUp * MathF.PI / 180f;
        Assert.Equal(isPlacement, entry.IsPlacementDrag(new Vector2(MathF.Sin(r), MathF.Cos(r)) * 100f));
    }
}
