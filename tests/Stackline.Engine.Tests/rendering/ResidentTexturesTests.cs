namespace Stackline.Engine.Tests;

/// <summary>The books of what is on the GPU: the figures at exit and what a later draw finds.</summary>
public class ResidentTexturesTests
{
    // Guards against a count that only ever grew: the exit line summed every upload, freed or not.
    [Fact]
    public void UnloadingSubtractsAndClearsTheHandleSoALaterDrawUploadsAgain()
    {
        var books = new ResidentTextures();
        var card = new Texture("card.png", 10, 10);
        var background = new Texture("bg.png", 20, 20);
        books.Add(card, "card-1", 400);
        books.Add(background, "bg-1", 1600);

        Assert.Equal("card-1", books.Remove(card));

        Assert.Null(card.HostHandle);
        Assert.Equal((1, 1600L), (books.Count, books.Bytes));
        Assert.Null(books.Remove(card));

        // Drawn again: uploaded anew, counted once.
        books.Add(card, "card-2", 400);
        Assert.Equal((2, 2000L), (books.Count, books.Bytes));
    }

    [Fact]
    public void ASharperCopyReplacesTheOldOneWhichIsGivenBackToFree()
    {
        var books = new ResidentTextures();
        var card = new Texture("card.png", 100, 100);
        books.Add(card, "small", 100);

        Assert.Equal("small", books.Add(card, "sharp", 900));

        Assert.Equal("sharp", card.HostHandle);
        Assert.Equal((1, 900L), (books.Count, books.Bytes));
    }

    [Fact]
    public void AfterAnUnloadOfWhatIsNotKeptNoFreedHandleIsLeftOnAnyTexture()
    {
        var books = new ResidentTextures();
        var kept = new Texture("kept.png", 1, 1);
        var dropped = new[] { new Texture("a.png", 1, 1), new Texture("b.png", 1, 1) };
        var failed = new Texture("broken.png", 1, 1) { HostHandle = "failed" };
        books.Add(kept, "kept", 4);
        books.Add(dropped[0], "a", 4);
        books.Add(dropped[1], "b", 4);

        var freed = books.RemoveAllBut(new HashSet<Texture> { kept });

        Assert.Equal(["a", "b"], freed.Order());
        Assert.All(dropped, t => Assert.Null(t.HostHandle));
        Assert.Equal(("kept", 1, 4L), (kept.HostHandle, books.Count, books.Bytes));

        // A picture that failed to load was never on the GPU: it keeps its mark so it is not tried every frame.
        Assert.Equal("failed", failed.HostHandle);
    }
}
