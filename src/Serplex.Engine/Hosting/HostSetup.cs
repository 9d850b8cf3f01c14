namespace Serplex.Engine.Hosting;

/// <summary>Applies host options to a fresh world (screen size, services). Shared by every host.</summary>
public static class HostSetup
{
    public static void Configure(World world, HostOptions options)
    {
        world.ScreenWidth = (int)options.ScreenSize.X;
        world.ScreenHeight = (int)options.ScreenSize.Y;
    }
}
