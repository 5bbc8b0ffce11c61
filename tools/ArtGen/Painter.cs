using System.Collections.Generic;

namespace Brassholm.ArtGen;

/// <summary>Paints every generated file; each run gives the same bytes.</summary>
public static class Painter
{
    /// <summary>Every painted file, by its path under content/resources.</summary>
    public static IReadOnlyList<ArtFile> PaintAll()
    {
        var files = new List<ArtFile>();
        SampleSheet.Paint(files);
        PlayerSheet.Paint(files);
        ScrollArt.Paint(files);
        SlotIconArt.Paint(files);
        SlotPlateArt.Paint(files);
        PopupArt.Paint(files);
        PropArt.Paint(files);
        ArenaArt.Paint(files);
        CreatureArt.Paint(files);
        FurnaceArt.Paint(files);
        FoundryArt.Paint(files);
        FinaleArt.Paint(files);
        return files;
    }
}
