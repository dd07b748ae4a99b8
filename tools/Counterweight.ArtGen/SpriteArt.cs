namespace Counterweight.ArtGen;

/// <summary>Every picture that is drawn from shapes alone (no render of the game in it).</summary>
internal static class SpriteArt
{
    public static void MakeAll()
    {
        IconSheet.Make();
        TitleArt.Make();
        BootArt.Make();
        BadgeArt.Make();
    }
}
