using CannonClash.Platform;

/// <summary>A ball's strength by costume level, its upgrade entry point, its defeat routine and its collider growth.</summary>
public class UpgradableBall : Component
{
    public bool justThrow;
    public List<float>? Damages;
    public List<float>? Healths;
    public float damage;
    public float health;

    public float GetDamage => throw new NotImplementedException();

    public float GetHealth => throw new NotImplementedException();

    public void SetData() => throw new NotImplementedException();

    public void Upgrade() => throw new NotImplementedException();

    public void Disable() => throw new NotImplementedException();
}
