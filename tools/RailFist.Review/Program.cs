/*
 * Turns the command line into one sheet run and its exit code: 2 for bad options, 0 for help, 1
 * when no graphics device can be made, otherwise the sheet's own result.
 */
using RailFist.Review;

var options = ReviewOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("RailFist.Review: " + error);
    Console.Error.WriteLine(ReviewOptions.Usage);
    return 2;
}
if (options.Help) { Console.WriteLine(ReviewOptions.Usage); return 0; }
try
{
    if (options.Icons is var (description, folder)) return IconSet.Run(description, folder);
    if (options.ArtReview != null) return ArtReviewTool.Run(options.ArtReview, options.ArtScale);
    if (options.FigureSheet != null) return FigureSheet.Run(options.FigureSheet);
    if (options.WorldPreview != null) return WorldPreview.Run(options.WorldPreview);
    // Parse accepts exactly one sheet unless help was asked for, so ContactSheet is set here.
    return ItemSheet.Run(options.ContactSheet!);
}
catch (OffscreenGpu.UnavailableException e)
{
    Console.Error.WriteLine("RailFist.Review: " + e.Message);
    return 1;
}
