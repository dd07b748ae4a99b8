namespace Counterweight.ArtGen;

internal static class GuideArt
{
    public static int Run() => 0;
}
