using System.Numerics;
using CannonClash.Platform;

/// <summary>A ball's costume level (0 to 3) with its part lists.</summary>
public class CostumeChanger : Component
{
    public List<SceneObject>? allParts;
    public List<SceneObject>? level_01;
    public List<SceneObject>? level_02;
    public List<SceneObject>? level_03;
    private CostumeSampler? sampler;
    private bool isPlayer = true;
    private int level;
    private Vector3 normalScale;

    public int Level => level;

    public void ChangeCostume(bool isPlayer) => throw new NotImplementedException();

    public void UpgradeLevel() => throw new NotImplementedException();

    public Renderer? GetCostumeRenderer(int index, int level) => throw new NotImplementedException();

    public Renderer? GetRendererFromAll(int index) => throw new NotImplementedException();

    public MeshRenderer? GetMeshRendererFromAll(int index) => throw new NotImplementedException();

    public SkinnedMeshRenderer? GetSkinnedMeshRendererFromAll(int index) => throw new NotImplementedException();

    public void make(CostumeChanger go) => throw new NotImplementedException();

    public void make2(CostumeChanger go) => throw new NotImplementedException();
}
