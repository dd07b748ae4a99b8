namespace Counterweight.ArtGen;

internal static class LevelIcons
{
    public static int Run() => 0;
}
