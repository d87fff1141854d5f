using System.Numerics;
using CannonClash.Platform;

/// <summary>The field's bounds, and soldiers kept within them.</summary>
/// <remarks>
/// A crowd larger than its platform holds in one layer is packed so tight (its balls cannot stack: their height is
/// fixed) that the solver squeezes balls out through the platform's walls and, now and then, through the field's
/// fence. A soldier beyond the fence can never be reached by an enemy, and the war would never end. The field is
/// the object named "Field": a box whose top is the lawn, with the fences (0.5 thick) standing on its rim.
/// </remarks>
public partial class GameController
{
    // Fence thickness plus room for a grown soldier: where a soldier brought back is set down, from the rim.
    private const float FieldInset = 1f;

    private bool fieldLooked;
    private Vector3 fieldCentre;
    private Vector2 fieldHalf;

    /// <summary>
    /// Brings a soldier whose centre is beyond the field's rim back inside the fence, at the nearest point
    /// <see cref="FieldInset"/> in from the rim, its height unchanged; returns whether it did. A level without a
    /// "Field" object has no bounds.
    /// </summary>
    public bool KeepOnField(Rigidbody ball)
    {
        if (!fieldLooked) LookUpField();
        if (fieldHalf == Vector2.Zero) return false;
        var p = ball.Position;
        float dx = p.X - fieldCentre.X, dz = p.Z - fieldCentre.Z;
        if (MathF.Abs(dx) <= fieldHalf.X && MathF.Abs(dz) <= fieldHalf.Y) return false;
        float hx = MathF.Max(0, fieldHalf.X - FieldInset), hz = MathF.Max(0, fieldHalf.Y - FieldInset);
        ball.Position = new Vector3(fieldCentre.X + Math.Clamp(dx, -hx, hx), p.Y, fieldCentre.Z + Math.Clamp(dz, -hz, hz));
        ball.Velocity = Vector3.Zero;
        return true;
    }

    private void LookUpField()
    {
        fieldLooked = true;
        var field = Engine.Find("Field");
        if (field == null) return;
        var t = field.Transform;
        var s = t.LossyScale;
        fieldCentre = t.Position;
        fieldHalf = new Vector2(MathF.Abs(s.X) / 2, MathF.Abs(s.Z) / 2);
    }
}
