/*
 * Checks that CameraAvailability.Check refuses a missing picture, an absent webcam and an unknown
 * kind of source.
 */
using Lumo.Shell;

namespace Lumo.Tests.Shell;

public sealed class CameraAvailabilityTests
{
    [Fact]
    public void The_camera_permission_follows_whether_the_chosen_source_can_be_opened()
    {
        // GetTempFileName creates a file of zero bytes, so the picture source passes without
        // holding an image.
        var picture = Path.GetTempFileName();
        try
        {
            Assert.True(CameraAvailability.Check("virtual"));
            Assert.True(CameraAvailability.Check("picture:" + picture));
            Assert.False(CameraAvailability.Check("picture:/no/such/page.png"));
            Assert.False(CameraAvailability.Check("webcam:97"));
            Assert.False(CameraAvailability.Check("telescope"));
        }
        finally
        {
            File.Delete(picture);
        }
    }
}
