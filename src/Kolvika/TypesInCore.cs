using System.Runtime.CompilerServices;
using Kolvika;

// The stored types once lived in this library, and save files still name it: a reader that looks
// for them here is sent on to Kolvika.Core.
[assembly: TypeForwardedTo(typeof(PlayerData))]
[assembly: TypeForwardedTo(typeof(GameResult))]
[assembly: TypeForwardedTo(typeof(AnsweredQuestion))]
