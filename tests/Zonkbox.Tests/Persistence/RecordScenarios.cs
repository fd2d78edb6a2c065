// The sample records behind the fixture files. The fixture makers compile this same file against
// their own twins of the records, so keep it in C# 7 syntax (Mono's mcs builds it too) and build
// every record by the same sequence of calls: collection versions and capacities reach the file.
using System.Collections.Generic;
using System.Text;
// The fixture makers' twins of the records live in the global namespace.
#if !FIXTURE_TWINS
using Zonkbox.Core;
#endif

namespace Zonkbox.Tests.Persistence
{
    public static class RecordScenarios
    {
        public static readonly string[] Names = { "fresh", "full", "cleared" };

        public static UserData Build(string name)
        {
            switch (name)
            {
                case "fresh": return new UserData();
                case "full": return Full();
                case "cleared": return Cleared();
                default: throw new KeyNotFoundException(name);
            }
        }

        /// <summary>Every field set, maps in an order no sort gives, a list emptied by removal,
        /// never-filled inner collections, shared literal strings and an edit that reuses a slot.</summary>
        public static UserData Full()
        {
            var data = new UserData();
            data._qualitySettingsIndex = 1;
            data._isPrivacy = true;
            data._isRate = false;
            data._playAmount = 7;
            data._firstTrigger = true;
            data._isOverTenSeconds = true;

            var hot14 = new Dictionary<int, int>();
            hot14.Add(7, 2);
            data._hotDictionary.Add(14, hot14);
            var hot3 = new Dictionary<int, int>();
            hot3.Add(12, 40);
            hot3.Add(1, 5);
            hot3.Add(2, 1);
            hot3[1] = 6;
            data._hotDictionary.Add(3, hot3);
            data._hotDictionary.Add(28, new Dictionary<int, int>());

            data._loveDictionary.Add(5, new List<int>());
            data._loveDictionary[5].Add(4);
            data._loveDictionary[5].Add(1);
            data._loveDictionary[5].Add(9);
            var emptied = new List<int>();
            emptied.Add(3);
            emptied.Remove(3);
            data._loveDictionary.Add(2, emptied);
            data._loveDictionary.Add(11, new List<int>());
            data._loveDictionary.Add(20, new List<int>());

            data._contact.Add("12/23/2026 10:15:00 AM", Contact("\u5c0f\u660e \ud83d\ude00", "+86 138 0000 0000", "Samsung_original", "", 5));
            data._contact.Add("12/23/2026 10:16:30 AM", Contact("Zo\u00eb", "555-0100", "iPhone_Tone", "/home/player/Pictures/zo\u00eb.png"));
            data._contact.Add("12/24/2026 8:00:00 AM", Contact("Mom \ud83c\udf89\ud83d\udcde", "555-0199", "Samsung_original", "", 8));
            // An edit removes the record and adds it under a new id; it takes the freed place.
            data._contact.Remove("12/23/2026 10:16:30 AM");
            data._contact.Add("12/24/2026 9:30:05 PM", Contact("Zo\u00eb \u00c5berg", "555-0100", "iPhone_Tone", "/home/player/Pictures/zo\u00eb.png", 300));
            return data;
        }

        /// <summary>Maps that held entries and were cleared: the formatter still writes their pairs.</summary>
        public static UserData Cleared()
        {
            var data = new UserData();
            data._hotDictionary.Add(1, new Dictionary<int, int>());
            data._hotDictionary.Clear();
            data._loveDictionary.Add(1, new List<int>());
            data._loveDictionary.Clear();
            data._contact.Add("x", Contact("a", "b", "Samsung_original", ""));
            data._contact.Clear();
            return data;
        }

        public static Quorrel.MirvGameConfig Settings()
        {
            var config = new Quorrel.MirvGameConfig();
            config.notificationTitle = "Zonk \u8bbe\u7f6e \u2699\ufe0f";
            config.notificationDesc = "Back for more?";
            config.isInternetConnectionRequired = true;
            return config;
        }

        // Spare capacity reaches the file as null slots: one, a short run and a long run.
        static List<string> Contact(string name, string number, string ringtone, string avatar, int capacity = 4)
        {
            var list = new List<string>(capacity);
            list.Add(name);
            list.Add(number);
            list.Add(ringtone);
            list.Add(avatar);
            return list;
        }

        /// <summary>A canonical, ASCII-only text of a record's values in iteration order.</summary>
        public static string Describe(UserData data)
        {
            var text = new StringBuilder();
            text.Append("quality=").Append(data._qualitySettingsIndex)
                .Append(" privacy=").Append(data._isPrivacy)
                .Append(" rate=").Append(data._isRate)
                .Append(" plays=").Append(data._playAmount)
                .Append(" first=").Append(data._firstTrigger)
                .Append(" ten=").Append(data._isOverTenSeconds).Append('\n');
            text.Append("hot:");
            foreach (var category in data._hotDictionary)
            {
                text.Append(' ').Append(category.Key).Append("{");
                foreach (var count in category.Value) text.Append(count.Key).Append(':').Append(count.Value).Append(',');
                text.Append('}');
            }
            text.Append("\nlove:");
            foreach (var category in data._loveDictionary)
            {
                text.Append(' ').Append(category.Key).Append('[');
                foreach (var id in category.Value) text.Append(id).Append(',');
                text.Append(']');
            }
            text.Append("\ncontact:");
            foreach (var contact in data._contact)
            {
                text.Append(' ').Append(Escape(contact.Key)).Append('[');
                foreach (var field in contact.Value) text.Append(Escape(field)).Append(',');
                text.Append(']');
            }
            return text.Append('\n').ToString();
        }

        public static string Describe(Quorrel.MirvGameConfig config)
        {
            return Escape(config.notificationTitle) + "|" + Escape(config.notificationDesc) + "|" + config.isInternetConnectionRequired + "\n";
        }

        static string Escape(string value)
        {
            if (value == null) return "<null>";
            var text = new StringBuilder("\"");
            foreach (char c in value)
            {
                if (c >= ' ' && c < 127 && c != '"' && c != '\\') text.Append(c);
                else text.Append("\\u").Append(((int)c).ToString("x4"));
            }
            return text.Append('"').ToString();
        }
    }
}
