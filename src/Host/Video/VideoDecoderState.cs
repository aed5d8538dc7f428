/*
 * Tells the player's Update how far the decoder's worker has got.
 */
namespace Tintaria.Host;

enum VideoDecoderState
{
    Opening,
    Ready,
    Ended,
    Failed,
}
