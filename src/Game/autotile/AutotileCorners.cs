/*
 * Holds one tile per four-letter side code in a field of the same name, and offers those fields in
 * two ways: by code string through the indexer, and as a sequence through the enumerator. Nothing
 * links the fields to these paths automatically, so a new code needs a field, an indexer case, a
 * line in the copy, a yield and a higher count. The indexer answers a missing code with null
 * instead of the fallback tile, so the caller has to make that substitution. A static set copies
 * its table through the duplicate method here, which calls each tile's own duplicate method and
 * therefore needs every field to be non-null.
 */
using System.Collections;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>
/// The corner tiles of a static tile set, named by their four-letter codes (one letter per side of the tile: top,
/// right, bottom, left), and <see cref="unknown"/> for every code the table lacks.
/// </summary>
public sealed class AutotileCorners : IEnumerable<Tile>
{
    /// <summary>The number of tiles in the table, <see cref="unknown"/> included.</summary>
    public const int Count = 48;

    /// <summary>
    /// Left out of both the stored data and the copy, so a duplicated table starts with this false
    /// whatever the source had.
    /// </summary>
    [NotSerialized]
    public bool show;

    /// <summary>
    /// Each field starts with its own new tile, so a fresh table has no null entries and no two
    /// codes share an instance. The sixteen codes made only of a and d are all present, covering
    /// both letters on all four sides.
    /// </summary>
    public Tile aaaa = new();
    /// <summary>
    /// The letters run clockwise from the top, so here only the left side has d. Moving that d
    /// gives aada for the bottom, adaa for the right and daaa for the top.
    /// </summary>
    public Tile aaad = new();
    public Tile aada = new();
    public Tile aadd = new();
    /// <summary>
    /// The letters r and l occur only in the first and third places, top and bottom, while g and c
    /// occur only in the second and fourth, right and left. Only some mixes exist: aarg is in the
    /// table, but aaag is not and reads as null.
    /// </summary>
    public Tile aarg = new();
    public Tile adaa = new();
    public Tile adad = new();
    public Tile adda = new();
    public Tile addd = new();
    public Tile adrg = new();
    public Tile agbg = new();
    public Tile agla = new();
    public Tile agld = new();
    public Tile bbbb = new();
    public Tile bblc = new();
    public Tile bcac = new();
    public Tile bcdc = new();
    public Tile bcrb = new();
    public Tile daaa = new();
    public Tile daad = new();
    public Tile dada = new();
    public Tile dadd = new();
    public Tile darg = new();
    public Tile ddaa = new();
    public Tile ddad = new();
    public Tile ddda = new();
    public Tile dddd = new();
    public Tile ddrg = new();
    public Tile dgbg = new();
    public Tile dgla = new();
    public Tile dgld = new();
    public Tile lbbg = new();
    public Tile lbla = new();
    public Tile lbld = new();
    public Tile lcaa = new();
    public Tile lcad = new();
    public Tile lcda = new();
    public Tile lcdd = new();
    public Tile lcrg = new();
    public Tile raac = new();
    public Tile radc = new();
    public Tile rarb = new();
    public Tile rdac = new();
    public Tile rddc = new();
    public Tile rdrb = new();
    public Tile rgbb = new();
    public Tile rglc = new();
    /// <summary>
    /// The indexer also reaches this tile by the literal string "unknown", the one accepted key
    /// that is not a side code.
    /// </summary>
    public Tile unknown = new();

    /// <summary>The tile of a code, exactly as written; nothing for a code the table lacks.</summary>
    public Tile? this[string code] => code switch
    {
        "aaaa" => aaaa,
        "aaad" => aaad,
        "aada" => aada,
        "aadd" => aadd,
        "aarg" => aarg,
        "adaa" => adaa,
        "adad" => adad,
        "adda" => adda,
        "addd" => addd,
        "adrg" => adrg,
        "agbg" => agbg,
        "agla" => agla,
        "agld" => agld,
        "bbbb" => bbbb,
        "bblc" => bblc,
        "bcac" => bcac,
        "bcdc" => bcdc,
        "bcrb" => bcrb,
        "daaa" => daaa,
        "daad" => daad,
        "dada" => dada,
        "dadd" => dadd,
        "darg" => darg,
        "ddaa" => ddaa,
        "ddad" => ddad,
        "ddda" => ddda,
        "dddd" => dddd,
        "ddrg" => ddrg,
        "dgbg" => dgbg,
        "dgla" => dgla,
        "dgld" => dgld,
        "lbbg" => lbbg,
        "lbla" => lbla,
        "lbld" => lbld,
        "lcaa" => lcaa,
        "lcad" => lcad,
        "lcda" => lcda,
        "lcdd" => lcdd,
        "lcrg" => lcrg,
        "raac" => raac,
        "radc" => radc,
        "rarb" => rarb,
        "rdac" => rdac,
        "rddc" => rddc,
        "rdrb" => rdrb,
        "rgbb" => rgbb,
        "rglc" => rglc,
        "unknown" => unknown,
        _ => null,
    };

    /// <summary>A table of copies of this one's tiles.</summary>
    public AutotileCorners Duplicate() => new()
    {
        aaaa = aaaa.Duplicate(),
        aaad = aaad.Duplicate(),
        aada = aada.Duplicate(),
        aadd = aadd.Duplicate(),
        aarg = aarg.Duplicate(),
        adaa = adaa.Duplicate(),
        adad = adad.Duplicate(),
        adda = adda.Duplicate(),
        addd = addd.Duplicate(),
        adrg = adrg.Duplicate(),
        agbg = agbg.Duplicate(),
        agla = agla.Duplicate(),
        agld = agld.Duplicate(),
        bbbb = bbbb.Duplicate(),
        bblc = bblc.Duplicate(),
        bcac = bcac.Duplicate(),
        bcdc = bcdc.Duplicate(),
        bcrb = bcrb.Duplicate(),
        daaa = daaa.Duplicate(),
        daad = daad.Duplicate(),
        dada = dada.Duplicate(),
        dadd = dadd.Duplicate(),
        darg = darg.Duplicate(),
        ddaa = ddaa.Duplicate(),
        ddad = ddad.Duplicate(),
        ddda = ddda.Duplicate(),
        dddd = dddd.Duplicate(),
        ddrg = ddrg.Duplicate(),
        dgbg = dgbg.Duplicate(),
        dgla = dgla.Duplicate(),
        dgld = dgld.Duplicate(),
        lbbg = lbbg.Duplicate(),
        lbla = lbla.Duplicate(),
        lbld = lbld.Duplicate(),
        lcaa = lcaa.Duplicate(),
        lcad = lcad.Duplicate(),
        lcda = lcda.Duplicate(),
        lcdd = lcdd.Duplicate(),
        lcrg = lcrg.Duplicate(),
        raac = raac.Duplicate(),
        radc = radc.Duplicate(),
        rarb = rarb.Duplicate(),
        rdac = rdac.Duplicate(),
        rddc = rddc.Duplicate(),
        rdrb = rdrb.Duplicate(),
        rgbb = rgbb.Duplicate(),
        rglc = rglc.Duplicate(),
        unknown = unknown.Duplicate(),
    };

    /// <summary>
    /// Runs lazily in declaration order, reading each field only when the walk reaches it. A tile
    /// assigned to a later field during the walk is therefore seen, and no error is raised for the
    /// change.
    /// </summary>
    public IEnumerator<Tile> GetEnumerator()
    {
        yield return aaaa;
        yield return aaad;
        yield return aada;
        yield return aadd;
        yield return aarg;
        yield return adaa;
        yield return adad;
        yield return adda;
        yield return addd;
        yield return adrg;
        yield return agbg;
        yield return agla;
        yield return agld;
        yield return bbbb;
        yield return bblc;
        yield return bcac;
        yield return bcdc;
        yield return bcrb;
        yield return daaa;
        yield return daad;
        yield return dada;
        yield return dadd;
        yield return darg;
        yield return ddaa;
        yield return ddad;
        yield return ddda;
        yield return dddd;
        yield return ddrg;
        yield return dgbg;
        yield return dgla;
        yield return dgld;
        yield return lbbg;
        yield return lbla;
        yield return lbld;
        yield return lcaa;
        yield return lcad;
        yield return lcda;
        yield return lcdd;
        yield return lcrg;
        yield return raac;
        yield return radc;
        yield return rarb;
        yield return rdac;
        yield return rddc;
        yield return rdrb;
        yield return rgbb;
        yield return rglc;
        // Comes last, after the 47 coded tiles, which makes the 48 that the count constant states.
        // A walk meant for coded tiles only has to leave this one out.
        yield return unknown;
    }

    /// <summary>
    /// Hands over to the typed enumerator, so untyped walks give the same tiles in the same order.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
