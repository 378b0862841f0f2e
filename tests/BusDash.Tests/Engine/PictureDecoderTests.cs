/*
 * Checks that PNG pictures are held to the memory limits of DownloadLimits: by side length, by
 * decoded bytes of one picture, by the sum over one decoder, and by what the image data inflates
 * to. PngFixture builds the files, and the tests look at the picture and error that Decode
 * returns. A decoder carries its Spent total from call to call, so the order of calls matters
 * where the total is tested.
 */
using BusDash.Engine.Net;
using BusDash.Engine.UI;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engine;

public sealed class PictureDecoderTests
{
    /// <summary>A budget of 32×32 pixels of 8-bit RGBA a picture and three such pictures in all.</summary>
    private readonly PictureDecoder small = new(new DownloadLimits { MaxPictureSide = 64, MaxPictureDecodedBytes = 32 * 32 * 4, MaxTotalPictureDecodedBytes = 3 * 32 * 32 * 4 });

    /// <summary>
    /// The budget is 4096 bytes. 64×16 at four bytes a pixel fills it exactly and passes, as does
    /// 16×16 at eight bytes with 2048. 33×32 needs 4224 and fails. 65×1 needs just 260 bytes, so
    /// that row can fail on the side limit alone.
    /// </summary>
    [Theory]
    [InlineData(32, 32, 8, null)]
    [InlineData(64, 16, 8, null)]
    [InlineData(16, 16, 16, null)]
    [InlineData(32, 32, 16, "picture of 32×32 at 16 bits a channel refused: it decodes to 8 KiB, more than the 4 KiB a picture may take")]
    [InlineData(33, 32, 8, "picture of 33×32 at 8 bits a channel refused")]
    [InlineData(65, 1, 8, "refused: larger than 64 a side")]
    public void A_picture_decodes_only_within_its_own_budget(int width, int height, int bitDepth, string? refusal)
    {
        (Picture? picture, string? error) = small.Decode(PngFixture.Blank(width, height, bitDepth));

        if (refusal is null)
        {
            Assert.Null(error);
            Assert.Equal((width, height), (picture!.Width, picture.Height));
        }
        else
        {
            Assert.Null(picture);
            Assert.Contains(refusal, error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_pictures_together_stay_within_the_total_budget_and_a_refused_or_broken_one_costs_nothing()
    {
        byte[] full = PngFixture.Solid(32, 32, 9, 9, 9);
        byte[] broken = PngFixture.Misstated(32, 32, 32, rows: 10);

        Assert.Null(small.Decode(full).Error);
        // At 16 bits a channel this needs 8192 bytes and is refused. Were it or the broken file
        // below charged, the third full picture would no longer fit.
        Assert.NotNull(small.Decode(PngFixture.Blank(32, 32, 16)).Error);
        Assert.NotNull(small.Decode(broken).Error);
        Assert.Null(small.Decode(full).Error);
        Assert.Null(small.Decode(full).Error);
        // Three accepted pictures of 4096 bytes fill the total of 12288 exactly, so even the four
        // bytes of a 1×1 picture are too many.
        Assert.Equal(3 * 32 * 32 * 4, small.Spent);

        (Picture? fourth, string? error) = small.Decode(PngFixture.Solid(1, 1, 0, 0, 0));
        Assert.Null(fourth);
        Assert.Contains("picture of 1×1 at 8 bits a channel refused: the pictures of this run have taken 12 KiB of their 12 KiB and it needs 4 bytes more", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bomb_behind_a_small_header_is_refused_before_the_decoder_sees_it()
    {
        byte[] bomb = PngFixture.Misstated(1, 1, dataWidth: 1024, rows: 16 * 1024);

        (Picture? picture, string? error) = new PictureDecoder(new DownloadLimits()).Decode(bomb);

        Assert.True(bomb.Length < 1024 * 1024, $"the bomb is a {bomb.Length}-byte file");
        Assert.Null(picture);
        // The five bytes are one row's filter byte and four bytes for its single RGBA pixel.
        Assert.Equal("picture of 1×1 at 8 bits a channel refused: its image data inflates to more than the 5 bytes its header allows", error);
    }

    /// <summary>
    /// Each row of each pass has its own filter byte. At 13×7 the passes have 1, 1, 1, 2, 2, 4 and
    /// 3 rows, so 14 filter bytes are needed where a plain picture has 7.
    /// </summary>
    [Fact]
    public void An_interlaced_picture_inflates_to_exactly_what_its_seven_passes_need()
    {
        (Picture? picture, string? error) = small.Decode(PngFixture.Interlaced(13, 7));

        Assert.Null(error);
        Assert.Equal((13, 7), (picture!.Width, picture.Height));
    }

    [Fact]
    public void A_decompression_bomb_is_refused_from_its_header_without_allocating_its_pixels()
    {
        // Fetched before the measurement starts, so that building the file does not count as the
        // decoder's allocation.
        byte[] bomb = PngFixture.Bomb4096x16;
        var decoder = new PictureDecoder(new DownloadLimits());

        long before = GC.GetAllocatedBytesForCurrentThread();
        (Picture? picture, string? error) = decoder.Decode(bomb);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bomb.Length < 1024 * 1024, $"the bomb is a {bomb.Length}-byte file");
        Assert.Null(picture);
        // 4096 × 4096 pixels at eight bytes each make the 128 MiB.
        Assert.StartsWith("picture of 4096×4096 at 16 bits a channel refused: it decodes to 128 MiB, more than the 16 MiB a picture may take", error, StringComparison.Ordinal);
        Assert.InRange(allocated, 0, 64 * 1024);
        Assert.Equal(0, decoder.Spent);
    }
}
