/*
 * Walks the list of sign names and checks that each can be drawn letter by letter, gets an id of
 * its own that leads back to the name, and builds a mesh that stays within the board.
 */
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Tests.Art;

public class NameBoardTests
{
    [Fact]
    public void Every_board_name_is_written_in_full_and_fits_its_board()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in MeshIds.SignNames)
        {
            // a letter without strokes would leave a gap in the name
            foreach (char c in name)
                Assert.True(c == ' ' || SignGlyphs.Strokes(c).Length > 0, $"'{c}' of \"{name}\" has no strokes");
            var id = MeshIds.NameBoard(name);
            Assert.True(ids.Add(id), $"\"{name}\" is on the list twice");
            Assert.True(MeshIds.IsDressing(id));
            Assert.True(MeshIds.TryBoardName(id, out var back));
            Assert.Equal(name, back);

            // the lettering stands on the board's face, inside its frame
            var m = MeshArt.Build(id)!;
            foreach (var p in m.Positions)
            {
                // The board is centred on its origin, so these limits allow lettering on a face
                // 4.08 wide and 1 high.
                Assert.InRange(p.X, -2.04f, 2.04f);
                Assert.InRange(p.Y, -0.5f, 0.5f);
            }
        }
        Assert.False(MeshIds.TryBoardName(MeshIds.Building, out _));
        // An id can be made for an unlisted name, but no mesh comes of it.
        Assert.Null(MeshArt.Build(MeshIds.NameBoard("NO SUCH SHOP")));
    }
}
