namespace GlimmerlyTunes;

/// <summary>
/// The percentage counter of the love themes: a list of steps, each a speed (percent per second) and a target.
/// Even steps count up to their target, odd steps count down to it, so a theme can make the counter swing
/// before it settles on the last step.
/// </summary>
public static class LoveCounter
{
    /// <summary>Advances the counter by one frame; true when the last step is complete.</summary>
    public static bool Advance(List<float> speed, List<float> targets, ref float amount, ref int step, float deltaTime)
    {
        var last = Math.Min(speed.Count, targets.Count) - 1;
        if (last < 0)
        {
            return true;
        }

        step = Math.Clamp(step, 0, last);
        var finished = false;
        if (step % 2 == 0)
        {
            if (amount < targets[step])
            {
                amount += speed[step] * deltaTime;
            }
            else
            {
                finished = Complete(ref step, last);
            }
        }

        if (!finished && step % 2 == 1)
        {
            if (amount > targets[step])
            {
                amount -= speed[step] * deltaTime;
            }
            else
            {
                finished = Complete(ref step, last);
            }
        }

        return finished;
    }

    /// <summary>The counter text: the amount truncated to a whole percent.</summary>
    public static string Label(float amount) => ((int)amount).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static bool Complete(ref int step, int last)
    {
        if (step < last)
        {
            step++;
            return false;
        }

        return true;
    }
}
