/*
 * Adds nothing to Behaviour, so only its presence on an object tells.
 */
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Content;

public sealed class Marker : Behaviour
{
}
