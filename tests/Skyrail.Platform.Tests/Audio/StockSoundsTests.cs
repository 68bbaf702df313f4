using System.Security.Cryptography;
using System.Text;
using Skyrail.Platform.Audio;

namespace Skyrail.Platform.Tests.Audio;

public class StockSoundsTests
{
    // Every stock sound's name, group, voice limit, loop flag and samples, hashed in name order, as the synthesis made
    // them when they were all made up front on the main thread: however they are made now, no sample differs.
    private const string Fingerprint = "e7eb32afc2ce6754be1e94239ffec973d0faeaeb9033e53fbf5a1d3a058f1e90";

    [Fact]
    public void The_bank_made_on_a_worker_holds_the_samples_made_up_front()
    {
        StockSounds.Prepare();
        Assert.Equal(Fingerprint, Hash(StockSounds.All.Values));
    }

    [Fact]
    public void A_bank_made_on_first_use_on_this_thread_equals_the_shared_one_sample_by_sample()
    {
        var made = StockSounds.Make();
        Assert.Equal(StockSounds.All.Keys.Order(StringComparer.Ordinal), made.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, clip) in made)
        {
            var shared = StockSounds.Find(name)!;
            Assert.Equal((shared.Group, shared.MaxVoices, shared.Loop), (clip.Group, clip.MaxVoices, clip.Loop));
            Assert.Equal(shared.Samples, clip.Samples);
        }

        Assert.Equal(Fingerprint, Hash(made.Values));
    }

    private static string Hash(IEnumerable<SoundClip> clips)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var clip in clips.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes($"{clip.Name}|{clip.Group}|{clip.MaxVoices}|{clip.Loop}|{clip.Samples.Length}|"));
            foreach (var sample in clip.Samples)
            {
                hash.AppendData(BitConverter.GetBytes(BitConverter.SingleToInt32Bits(sample)));
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
