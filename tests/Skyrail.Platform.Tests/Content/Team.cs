/*
 * Names the two teams; Red is 0, so an unset field reads Red.
 */
namespace Skyrail.Platform.Tests.Content;

public enum Team
{
    Red,
    Blue,
}
