using System.Numerics;
using CannonClash.Platform;

/// <summary>A crowd made in one frame, for the war forced with F.</summary>
public partial class Ground
{
    // Centre-to-centre spacing of a crowd laid out at once: a ball's width and a little room.
    private const float CrowdSpacing = 0.62f;

    // Share of the floor's width inside the walls (4 of 4.5 on the shipped platform).
    private const float InnerShare = 4f / 4.5f;

    /// <summary>
    /// Takes <paramref name="count"/> balls from the ball pool at once and lays them out in a square grid over the
    /// floor inside the walls (closer than a ball's width only when the floor is too small), in the colour of the
    /// ground's side. Fewer when the pool runs dry. Called when the war is forced while this ground still fills or is
    /// still unclaimed.
    /// </summary>
    public void AddCrowdAtOnce(int count)
    {
        var pool = PoolController.instance?.simpleBallPool;
        if (count <= 0 || pool == null) return;
        var centre = (point ?? Transform).Position;
        float inner = FloorInnerWidth();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float step = side > 1 ? MathF.Min(CrowdSpacing, (inner - CrowdSpacing) / (side - 1)) : 0;
        float start = -step * (side - 1) / 2;
        var material = GameController.sharedInstance?.GetMaterial(isPlayer);
        for (int i = 0; i < count; i++)
        {
            var obj = pool.GetPoolObject(true);
            var rb = obj?.GetComponent<Rigidbody>();
            if (obj == null || rb == null) return;
            var skin = obj.GetComponentInChildren<SkinnedMeshRenderer>();
            if (skin != null) skin.Material = material;
            obj.GetComponentInChildren<Animator>()?.SetInteger("danceId", Random.Range(0, 3));
            rb.Position = new Vector3(centre.X + start + step * (i % side), 0, centre.Z + start + step * (i / side));
            rb.Velocity = Vector3.Zero;
            rb.Constraints = RigidbodyConstraints.FreezePositionY;
            AddBall(rb);
        }
    }

    /// <summary>The floor's width inside the walls, from the child "Floor" (4 when the ground has none).</summary>
    public float FloorInnerWidth()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.SceneObject.Name != "Floor") continue;
            var s = child.LossyScale;
            return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Z)) * InnerShare;
        }
        return 4f;
    }
}
