namespace Engine;

/// <summary>Critically damped smoothing towards a target: a spring that settles without overshooting.</summary>
public static class Smoothing
{
    private const float ShortestSmoothTime = 0.0001f;

    /// <summary>
    /// One step of <paramref name="deltaTime"/> seconds from <paramref name="current"/> towards
    /// <paramref name="target"/>, taking about <paramref name="smoothTime"/> seconds to cover most of the way, never
    /// faster than <paramref name="maxSpeed"/>. <paramref name="velocity"/> is the spring's state, kept by the caller
    /// between steps. The step never passes the target; when it would, it stops there with no velocity.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = Math.Max(ShortestSmoothTime, smoothTime);
        var omega = 2 / smoothTime;
        // A close fit of exp(-omega * deltaTime) that stays stable for long steps.
        var x = omega * deltaTime;
        var decay = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var maxChange = maxSpeed * smoothTime;
        var change = Math.Clamp(current - target, -maxChange, maxChange);
        var reachable = current - change;
        var pull = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * pull) * decay;
        var result = reachable + (change + pull) * decay;
        if (target - current > 0 == result > target)
        {
            velocity = 0;
            return target;
        }
        return result;
    }
}
