namespace Engine.Bench;

/// <summary>A behaviour with a per-frame callback and a virtual method doing the same work.</summary>
public class Spinner : EngineBehaviour
{
    private float _angle;

    public float Angle => _angle;

    public virtual void Tick() => _angle += 1.5f;

    private void Update() => _angle += 1.5f;
}
