using System.Collections;

namespace Skyrail.Game.Enemies;

public sealed partial class EnemyMod
{
    // Holds the module's place in the frame loop until the firing behaviour lands.
    private IEnumerator AIAction()
    {
        while (true)
        {
            yield return null;
        }
    }
}
