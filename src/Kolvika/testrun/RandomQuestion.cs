using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The digits of one test run: any six in a row are all different. The ring starts as
/// zeros, so the first five digits of a new generator are never 0.
/// </summary>
public sealed class RandomQuestion
{
    readonly IPlatformServices services;

    public int[] list = { 0, 0, 0, 0, 0 };
    public int index;
    public int randomInt;
    public int forI;
    public bool forCheck;

    public RandomQuestion(IPlatformServices xServices)
    {
        services = xServices;
    }

    /// <summary>The next digit, 0..9, different from the last five handed out.</summary>
    public int Get()
    {
        do
        {
            randomInt = services.RandomRange(0, 10);
            forCheck = true;
            for (forI = 0; forI < list.Length; forI++)
            {
                if (list[forI] == randomInt)
                {
                    forCheck = false;
                    break;
                }
            }
        }
        while (!forCheck);

        list[index] = randomInt;
        index++;
        if (index == 5) index = 0;
        return randomInt;
    }
}
