/// <summary>
/// The rays of a vision fan: offsets from -half in equal steps up to +half degrees, summed in
/// single precision, each pointing along (cos θ, 0, sin θ) with θ = offset + 90 in the cone's frame.
/// </summary>
public static class ConeFan
{
    const float MinStep = 0.01f;

    /// <summary>Half the angle rounded to a whole number of degrees, halves to even (45 gives 22).</summary>
    public static int Half(float angle) => (int)MathF.Round(angle / 2, MidpointRounding.ToEven);

    /// <summary>
    /// angle ÷ precision kept between 0.01 and half. A fan narrower than a degree has half 0,
    /// which would make the step 0 and the fan endless, so the step never drops below 0.01.
    /// </summary>
    public static float Step(float angle, int precision)
    {
        float step = angle / precision;
        int half = Half(angle);
        if (!(step >= MinStep)) step = MinStep;
        else if (step > half) step = half;
        return step < MinStep ? MinStep : step;
    }

    public static int RayCount(float angle, int precision)
    {
        int half = Half(angle);
        float step = Step(angle, precision);
        int count = 0;
        for (float a = -half; a <= half; a += step) count++;
        return count;
    }

    /// <summary>The unit direction of every ray, in fan order (right to left).</summary>
    public static Vector3[] Directions(float angle, int precision)
    {
        var dirs = new Vector3[RayCount(angle, precision)];
        int half = Half(angle);
        float step = Step(angle, precision);
        int i = 0;
        for (float a = -half; a <= half && i < dirs.Length; a += step)
        {
            float theta = (a + 90) * (MathF.PI / 180);
            dirs[i++] = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
        }
        return dirs;
    }
}
